namespace Tarnwick.Platform;

/// <summary>The store's rating dialog.</summary>
public interface IStoreReview
{
    void RequestReview();
}
