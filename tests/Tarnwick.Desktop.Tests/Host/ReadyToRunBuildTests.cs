using System.Reflection;
using System.Reflection.PortableExecutable;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Host;

/// <summary>
/// A Release build of the game runs its start from code compiled ahead of time: every assembly of the
/// game beside both executables is a ReadyToRun image, and the runtime really uses that code (the JIT
/// compiles none of the game's or Raylib-cs's own methods up to the first frame). A Debug build stays IL.
/// </summary>
public sealed class ReadyToRunBuildTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-r2r-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static bool Release =>
        typeof(ReadyToRunBuildTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration == "Release";

    /// <summary>Whether the file carries compiled code beside its IL (the CLI header's native header).</summary>
    internal static bool IsReadyToRun(string file)
    {
        using var stream = File.OpenRead(file);
        using var pe = new PEReader(stream);
        var cor = pe.PEHeaders.CorHeader ?? throw new InvalidOperationException(file + " is not a .NET assembly");
        return cor.ManagedNativeHeaderDirectory.Size > 0;
    }

    public static TheoryData<string, string> GameAssemblies() => new()
    {
        { "Tarnwick.Desktop", "Tarnwick.Desktop" },
        { "Tarnwick.Desktop", "Tarnwick" },
        { "Tarnwick.Desktop", "Raylib-cs" },
        { "Tarnwick.Desktop.Harness", "Tarnwick.Desktop.Harness" },
        { "Tarnwick.Desktop.Harness", "Tarnwick.Desktop" },
        { "Tarnwick.Desktop.Harness", "Tarnwick" },
        { "Tarnwick.Desktop.Harness", "Tarnwick.Testing" },
        { "Tarnwick.Desktop.Harness", "Raylib-cs" },
    };

    [Theory]
    [MemberData(nameof(GameAssemblies))]
    public void The_games_assemblies_are_compiled_ahead_in_a_release_build(string executable, string assembly)
    {
        var dll = executable == "Tarnwick.Desktop" ? GameProcess.ShippedDll() : GameProcess.HarnessDll();
        var file = Path.Combine(Path.GetDirectoryName(dll)!, assembly + ".dll");
        Assert.Equal(Release, IsReadyToRun(file));
    }

    [Fact]
    public void The_framework_and_the_tests_own_copies_are_left_as_they_are()
    {
        // Only the executables' own output folders are compiled: a test project's copy of the game's
        // library is the IL its project built, and an IL image is told apart from a compiled one.
        Assert.False(IsReadyToRun(typeof(ReadyToRunBuildTests).Assembly.Location));
        Assert.True(IsReadyToRun(typeof(object).Assembly.Location));
    }

    [SkippableFact]
    public void The_jit_compiles_none_of_the_games_own_methods_before_the_first_frame()
    {
        Skip.IfNot(Release, "a Debug build is not compiled ahead");
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs an X display");
        var report = Path.Combine(_dir, "jit.txt");
        var (code, output) = GameProcess.RunToExit(GameProcess.HarnessDll(),
            ["--data-dir", Path.Combine(_dir, "data"), "--window", "520x975", "--first-frame"],
            env =>
            {
                env["DOTNET_JitStdOutFile"] = report;
                env["DOTNET_JitDisasmSummary"] = "1";
            });
        Assert.True(code == 0, output);
        // A first compile, not the later recompiling of a hot method (tier 1), which compiled code gets too.
        var compiled = File.ReadAllLines(report)
            .Where(l => l.Contains("JIT compiled", StringComparison.Ordinal) && !l.Contains("Tier1", StringComparison.Ordinal)).ToList();
        // The framework's generics made for the game's types are the JIT's (another version bubble);
        // a method of the game's or Raylib-cs's own types compiled here means its compiled code was
        // missing or refused.
        Assert.NotEmpty(compiled);
        var ours = compiled.Where(l =>
        {
            var name = l[(l.IndexOf("JIT compiled ", StringComparison.Ordinal) + "JIT compiled ".Length)..];
            return name.StartsWith("Tarnwick.", StringComparison.Ordinal) || name.StartsWith("Raylib_cs.", StringComparison.Ordinal);
        }).ToList();
        Assert.True(ours.Count == 0, string.Join('\n', ours.Take(20)));
    }
}
