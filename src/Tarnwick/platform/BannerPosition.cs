namespace Tarnwick.Platform;

/// <summary>Where the advertising service puts a banner: centred along the top or the bottom edge.</summary>
public enum BannerPosition
{
    Bottom,
    Top,
}
