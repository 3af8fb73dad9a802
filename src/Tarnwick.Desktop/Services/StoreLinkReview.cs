using Tarnwick.Platform;

namespace Tarnwick.Desktop.Services;

/// <summary>Rating on a desktop: there is no store dialog, so the store page of the build opens instead.</summary>
internal sealed class StoreLinkReview(string storeLink, IUrlOpener opener, DebugLog log) : IStoreReview
{
    public void RequestReview()
    {
        if (!WebLink.TryParse(storeLink, out var link))
        {
            log.Warning("rating: this build has no usable store page");
            return;
        }
        opener.OpenURL(link);
    }
}
