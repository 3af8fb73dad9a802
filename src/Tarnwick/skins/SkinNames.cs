using System.Globalization;

namespace Tarnwick;

/// <summary>
/// What the skins are called, in skin order (skin 0 first): the names the skins screen shows and the
/// adverts speak of. Each says what the pictures look like: Ember's dark blocks glow like coals, Moss
/// is weathered stone.
/// </summary>
public static class SkinNames
{
    public static readonly IReadOnlyList<string> All =
    [
        "Classic", "Sorbet", "Neon", "Timber", "Candy", "Moss", "Arcade", "Gem", "Ember", "Royal",
    ];

    /// <summary>The skin's name, or "Skin N" for a number past the list.</summary>
    public static string Of(int skin) =>
        skin >= 0 && skin < All.Count ? All[skin] : string.Format(CultureInfo.InvariantCulture, "Skin {0}", skin + 1);

    /// <summary>The number of the skin with this name (any case), or -1.</summary>
    public static int IndexOf(string name)
    {
        for (var i = 0; i < All.Count; i++)
            if (string.Equals(All[i], name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }
}
