using Tarnwick.Platform;
using Tarnwick.Desktop.Host;

namespace Tarnwick.Desktop.Tests.Host;

public class DesktopSettingsTests
{
    [Theory]
    [InlineData(null, null, "tarnwick-bremmold-7f3c", 5)]
    [InlineData("my-key", null, "my-key", 5)]
    [InlineData(null, "a, b ,c", "tarnwick-bremmold-7f3c", 3)]
    [InlineData("", "", "tarnwick-bremmold-7f3c", 5)]
    public void TheTamperCheckMaterialComesFromTheEnvironmentWhenSet(string? key, string? keys, string expectedKey, int expectedKeys)
    {
        var env = new Dictionary<string, string?>
        {
            [DesktopSettings.PrivateKeyVariable] = key,
            [DesktopSettings.KeysVariable] = keys,
        };
        var settings = DesktopSettings.From(name => env.GetValueOrDefault(name), new DebugLog());
        Assert.Equal(expectedKey, settings.PrefsPrivateKey);
        Assert.Equal(expectedKeys, settings.PrefsKeys.Count);
        settings.Validate();
    }

    [Fact]
    public void AKeyListOfOnlyCommasKeepsTheBuildsListAndSaysSo()
    {
        var log = new DebugLog();
        var settings = DesktopSettings.From(name => name == DesktopSettings.KeysVariable ? " , ," : null, log);
        Assert.Equal(GameSettings.Default.PrefsKeys, settings.PrefsKeys);
        Assert.True(log.Contains(DesktopSettings.KeysVariable));
    }
}
