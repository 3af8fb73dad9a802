using System.Runtime.CompilerServices;

namespace Tarnwick.Tests;

/// <summary>
/// TARNWICK_ARRANGEMENT=landscape runs the whole suite with every host in the wide arrangement: the
/// rules must not care how the screen is laid out.
/// </summary>
internal static class ArrangementSetting
{
    [ModuleInitializer]
    internal static void Read()
    {
        if (string.Equals(Environment.GetEnvironmentVariable("TARNWICK_ARRANGEMENT"), "landscape", StringComparison.OrdinalIgnoreCase))
            HeadlessHost.DefaultArrangement = Arrangement.Landscape;
    }
}
