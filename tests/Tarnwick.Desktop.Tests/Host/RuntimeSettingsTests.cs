using System.Text.Json;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Host;

/// <summary>
/// The harness is measured in the game's place, so .NET must run it as it runs the game players get:
/// the same settings in both executables' runtime configuration, profile-guided tiering off among them.
/// </summary>
public sealed class RuntimeSettingsTests
{
    private static Dictionary<string, string> SettingsBeside(string dll)
    {
        var config = Path.ChangeExtension(dll, ".runtimeconfig.json");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(config));
        return doc.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties").EnumerateObject()
            .ToDictionary(p => p.Name, p => p.Value.GetRawText(), StringComparer.Ordinal);
    }

    [Fact]
    public void The_harness_runs_with_the_shipped_games_settings()
    {
        var shipped = SettingsBeside(GameProcess.ShippedDll());
        var harness = SettingsBeside(GameProcess.HarnessDll());
        Assert.Equal(shipped.OrderBy(p => p.Key), harness.OrderBy(p => p.Key));
        Assert.Equal("false", shipped["System.Runtime.TieredPGO"]);
        Assert.Equal("true", shipped["System.Globalization.Invariant"]);
    }
}
