namespace Tarnwick.Platform;

/// <summary>Banner sizes: a fixed strip, or the smart banner that spans the whole width.</summary>
public enum BannerSize
{
    Banner,
    SmartBanner,
}
