using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>Rewarded adverts under the test's control: it keeps the callback and answers when told.</summary>
internal sealed class FakeRewarded : Component, IRewardedAds
{
    private Action<bool>? _callback;

    public int Requests { get; private set; }

    public void ShowRewarded(Action<bool> callback)
    {
        Requests++;
        _callback = callback;
    }

    public void Answer(bool watched)
    {
        var callback = _callback ?? throw new InvalidOperationException("no rewarded advert was asked for");
        _callback = null;
        callback(watched);
    }
}
