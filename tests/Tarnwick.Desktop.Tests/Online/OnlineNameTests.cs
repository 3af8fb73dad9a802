using Tarnwick.Desktop.Online;
using Tarnwick.Desktop.Storage;
using Tarnwick.Desktop.Tests.Support;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests.Online;

/// <summary>
/// The name box against the real server on loopback, on the headless host: the request runs off the
/// frame thread, but the name, the profile file and the box change only when a frame takes up the answer.
/// </summary>
public sealed class OnlineNameTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tarnwick-online-name-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_servers_answer_to_a_name_changes_nothing_until_a_frame_takes_it_up()
    {
        using var server = ServerProcess.Start();
        using (var other = new OnlineService(server.Address, Folder("other"), TimeProvider.System, _ => { }, _ => { }))
            Assert.Equal(ReplyKind.Ok, OnlineNaming.Choose(other, "Ivy").Kind);

        var data = Folder("me");
        var profile = Path.Combine(data, OnlineService.ProfileFileName);
        using var host = new HeadlessHost(7, new FilePreferenceStore(data, _ => { }), load: false);
        var records = new FileRecordStore(data, _ => { });
        using var online = OnlineGame.Install(server.Address, host.Game, records, records.Folder, records.LoadTop, data, new DebugLog(), TimeProvider.System);
        host.Scene.Load();
        host.Step(GameController.StartupDelay + 0.05f);
        var frameThread = Environment.CurrentManagedThreadId;
        var told = new List<(int Thread, string? Name, bool ProfileWritten)>();
        online.Service.NameAnswered += _ => told.Add((Environment.CurrentManagedThreadId, online.Service.Name, File.Exists(profile)));

        // A taken name (names are compared without case): refused, and said so only once a frame has looked.
        online.OpenPrompt(first: true);
        online.Prompt.Type("ivy");
        online.Prompt.Confirm();
        Assert.Equal(ReplyKind.Refused, Answered(online).Kind);
        Assert.Equal("Asking the server...", online.Prompt.Message);
        Assert.True(online.Prompt.Waiting);
        Frame(host, online);
        Assert.Equal("That name is taken.", online.Prompt.Message);
        Assert.False(online.Prompt.Waiting);
        Assert.Equal((frameThread, (string?)null, false), Assert.Single(told));

        // A free one: taken by the server at once, by the game only in the next frame, on its thread.
        for (var i = 0; i < 3; i++) online.Prompt.Backspace();
        online.Prompt.Type("Ida");
        online.Prompt.Confirm();
        Assert.Equal(ReplyKind.Ok, Answered(online).Kind);
        Assert.Null(online.Service.Name);
        Assert.False(File.Exists(profile), "the profile was written before a frame took up the answer");
        Assert.True(online.Prompt.IsOpen);
        Frame(host, online);
        Assert.Equal("Ida", online.Service.Name);
        Assert.False(online.Prompt.IsOpen);
        Assert.Equal((frameThread, "Ida", true), told[^1]);

        // The profile holds it: the next start knows the name without asking.
        using var again = new OnlineService(server.Address, data, TimeProvider.System, _ => { }, _ => { });
        Assert.Equal("Ida", again.Name);
    }

    /// <summary>Waits (off the frames) until the server has answered the name being asked for.</summary>
    private static OnlineReply<OnlineError> Answered(OnlineGame online)
    {
        var request = online.Service.NameRequest ?? throw new Xunit.Sdk.XunitException("no name was asked for");
        Assert.True(request.Wait(TimeSpan.FromSeconds(20)), "the server did not answer the name");
        return request.Result;
    }

    private static void Frame(HeadlessHost host, OnlineGame online)
    {
        host.StepFrames(1);
        online.Update();
    }

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(_root, name)).FullName;
}
