/*
 * Works out a folder path without creating the folder or checking that it exists. The public
 * overload hands the machine's real environment to the internal one, which tries the sources in
 * order and returns at the first usable answer.
 */
namespace Tarnwick.Desktop.Services;

/// <summary>
/// Where shared pictures go: the folder given on the command line, else the user's pictures folder
/// (on Linux the XDG one: $XDG_PICTURES_DIR, then user-dirs.dirs, then ~/Pictures).
/// </summary>
internal static class PicturesFolder
{
    /// <summary>
    /// The platform folder goes in as a delegate, so it is looked up only when the XDG branch is
    /// not taken.
    /// </summary>
    public static string Resolve(string? option) =>
        Resolve(option, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), () => Environment.GetFolderPath(Environment.SpecialFolder.MyPictures));

    internal static string Resolve(string? option, Func<string, string?> env, string home, bool xdg, Func<string> platformFolder)
    {
        // A relative option is resolved against the current directory; a blank one counts as not
        // given.
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        if (!xdg)
        {
            var mine = platformFolder();
            return string.IsNullOrEmpty(mine) ? Path.Combine(home, "Pictures") : mine;
        }
        // Rootedness is tested after expansion, because $HOME/Art only becomes absolute then; a
        // relative result falls through to the file.
        if (env("XDG_PICTURES_DIR") is { Length: > 0 } fromEnv && Path.IsPathRooted(Expand(fromEnv, home))) return Expand(fromEnv, home);
        var config = env("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        var dirs = Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (File.Exists(dirs))
                foreach (var raw in File.ReadLines(dirs))
                {
                    var line = raw.Trim();
                    if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                    // With home /home/u, the quoted value "$HOME/Art" becomes /home/u/Art; a
                    // rejected value lets the loop try later lines.
                    var value = Expand(line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"'), home);
                    // A folder set to the home folder itself means "not configured" in the XDG rules.
                    if (Path.IsPathRooted(value) && Path.TrimEndingDirectorySeparator(value) != Path.TrimEndingDirectorySeparator(home)) return value;
                }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        // Also reached when the file is missing, fails to read or holds no accepted line.
        return Path.Combine(home, "Pictures");
    }

    private static string Expand(string value, string home)
    {
        if (value.StartsWith("$HOME", StringComparison.Ordinal)) return home + value["$HOME".Length..];
        if (value.StartsWith("${HOME}", StringComparison.Ordinal)) return home + value["${HOME}".Length..];
        return value;
    }
}
