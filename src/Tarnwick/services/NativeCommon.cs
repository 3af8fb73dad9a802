using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Start-up of the services runtime, which the other services stand on, and the store's rating dialog.</summary>
public sealed class NativeCommon : ComponentSingleton<NativeCommon>
{
    public override void Init()
    {
        var runtime = Engine.Services.Native.Runtime;
        if (!runtime.IsInitialized) runtime.Initialize();
    }

    public void RateDialog() => Engine.Services.Native.Review.RequestReview();
}
