using System.Globalization;
using System.Numerics;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Host;

/// <summary>
/// The lesson in the real window, done with real pointer drags and clicks: each step's press and
/// release points are read from the game's own report. Setting TARNWICK_LESSON_SHOTS to a folder
/// keeps a picture of every step there.
/// </summary>
public sealed class LessonWindowTests : IDisposable
{
    private const int Seed = 77;
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-data-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [SkippableTheory]
    [InlineData(450, 844)]
    [InlineData(1100, 700)]
    public void ANewPlayerIsTaughtByTheLessonAndThenPlaysAndTheNextLaunchSkipsIt(int width, int height)
    {
        Display.Require();
        var shots = Environment.GetEnvironmentVariable("TARNWICK_LESSON_SHOTS");
        var play = new Vector3(0f, -60f, 0f);
        using (var game = new GameProcess(_data, Seed, width, height))
        {
            game.WaitForSettled("Menu");
            game.Click(play);
            game.WaitFor(s => s["state"] == "Tutorial" && s["lesson"] == "0", "the lesson's first step");

            var done = new HashSet<int>();
            while (true)
            {
                // The step's window, arrow and any slide finish before acting, as a reader would.
                var s = game.WaitFor(s => s["state"] is "GameWait" or "GamePlay" || (s["state"] == "Tutorial" && s["settled"] == "1"),
                    "a settled lesson step or the game after it");
                if (s["state"] != "Tutorial") break;
                var step = int.Parse(s["lesson"], CultureInfo.InvariantCulture);
                if (shots is not null)
                    game.Screenshot().SavePng(Path.Combine(shots, $"lesson-{width}x{height}-{step:00}.png"));
                var from = Point(s["from"]);
                // While a piece or the axe is held its drop step is on show: let go only once it stands.
                var dropStep = (step + 1).ToString(CultureInfo.InvariantCulture);
                switch (s["action"])
                {
                    case "Tap": game.Click(from); break;
                    case "DragBlock":
                    case "DragAxe": game.Drag(from, Point(s["to"]), holdUntil: n => n["state"] == "Tutorial" && n["lesson"] == dropStep); break;
                    default: throw new Xunit.Sdk.XunitException($"step {step} waits for {s["action"]} with nothing held");
                }
                done.Add(step);
                // While a piece or the axe is held its drop step is on show; what counts is the step after the release.
                var held = s["action"] == "Tap" ? step : step + 1;
                var now = game.WaitFor(n => (n["lesson"] != held.ToString(CultureInfo.InvariantCulture) && n["state"] == "Tutorial")
                    || n["state"] is not ("Tutorial" or "TutorialWait"), $"step {step} to be done");
                // A refused drop would bring its drag step back.
                if (now["state"] == "Tutorial") Assert.NotEqual(s["lesson"], now["lesson"]);
            }
            var after = game.WaitForState("GamePlay");
            Assert.Contains(after["cells"], c => c != '.');
            Assert.Equal("-1", after["lesson"]);
            Assert.True(done.Count >= 10, $"only {done.Count} steps were shown");

            game.CloseWindow();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not close\n" + game.Log);
        }

        // The lesson is done for good: the next Play leads to the saved game or a new one.
        using var again = new GameProcess(_data, Seed + 1, width, height);
        again.WaitForSettled("Menu");
        again.Click(play);
        var next = again.WaitFor(s => s["state"] is "WhileContinue" or "GameWait" or "GamePlay" or "Tutorial", "what Play opens");
        Assert.NotEqual("Tutorial", next["state"]);
    }

    // The lesson's first drag done with a quick flick: taken at once, not sent back.
    [SkippableFact]
    public void AFlickOntoTheMarkedPlaceIsTakenTheFirstTime()
    {
        Display.Require();
        using var game = new GameProcess(_data, Seed, 450, 844);
        game.WaitForSettled("Menu");
        game.Click(new Vector3(0f, -60f, 0f));
        var welcome = game.WaitForSettled(s => s["state"] == "Tutorial" && s["lesson"] == "0", "the lesson's first step");
        game.Click(Point(welcome["from"]));

        var drag = game.WaitForSettled(s => s["state"] == "Tutorial" && s["lesson"] == "1", "the first drag step");
        Assert.Equal("DragBlock", drag["action"]);
        // Four quick moves and let go at once: the piece is still gliding when the button comes up.
        game.Press(Point(drag["from"]));
        game.MoveTo(Point(drag["to"]), steps: 4);
        game.Release();

        var after = game.WaitFor(s => s["state"] == "Tutorial" && s["lesson"] != "1" && s["lesson"] != "2", "the step after the drop");
        Assert.Equal("3", after["lesson"]);
    }

    private static Vector3 Point(string text)
    {
        var parts = text.Split(',');
        return new Vector3(float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture), 0f);
    }
}
