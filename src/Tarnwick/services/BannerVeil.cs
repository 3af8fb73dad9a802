using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Keeps the advert strip out of sight while it must not be seen, without touching the banner
/// routine, which goes on asking and logging as always: before the player said yes to data use (or
/// after the consent was withdrawn in the settings), and during the first lesson, where the strip
/// would cover the pieces a new player is being shown.
/// </summary>
public sealed class BannerVeil : Component
{
    /// <summary>Whether the strip is hidden in this frame.</summary>
    public bool Veiled => Engine.Services.Native.Privacy.GlobalDataPrivacyConsent != ConsentStatus.Granted
        || Tutorial.Instance is { IsFirstLesson: true };

    /// <summary>The strip; the veil itself sits on a node that is always active, as the strip is not.</summary>
    public SceneNode? _strip;

    protected internal override void Update()
    {
        if (_strip is not null) _strip.Alpha = Veiled ? 0f : 1f;
    }
}
