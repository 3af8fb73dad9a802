using Raylib_cs;
using Tarnwick.Desktop.Audio;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests.Audio;

/// <summary>
/// The audio device opens after the game is on screen: what the sources ask for before then is kept,
/// and forgotten where no device opens. None of this touches a device, so it runs headless.
/// </summary>
public sealed class RaylibAudioBackendTests
{
    private static readonly AudioClip Music = new("music_0", 60f);
    private static readonly AudioClip Pop = new("ui_pop", 0.2f);

    private static readonly Dictionary<string, Sound> NoSounds = new();
    private static readonly Dictionary<string, Music> NoStreams = new();

    [Fact]
    public void A_clip_asked_for_before_the_device_opens_waits_as_playing()
    {
        using var host = new HeadlessHost();
        var music = host.Scene.CreateNode("Music").AddComponent<AudioSource>();
        var other = host.Scene.CreateNode("Other").AddComponent<AudioSource>();
        var backend = new RaylibAudioBackend();

        backend.Play(music, Music, 0f);
        backend.Play(other, Music, 2f);
        backend.Update(0.5);

        Assert.False(backend.Attached);
        Assert.True(backend.IsPlaying(music));
        Assert.True(backend.IsPlaying(other));
        backend.Pause(other);
        Assert.False(backend.IsPlaying(other));
        // A one-shot has nothing to play yet and is not kept.
        backend.PlayOneShot(music, Pop);
        Assert.True(backend.IsPlaying(music));
    }

    [Fact]
    public void Without_a_device_what_waited_is_forgotten_and_nothing_plays_after()
    {
        using var host = new HeadlessHost();
        var music = host.Scene.CreateNode("Music").AddComponent<AudioSource>();
        var backend = new RaylibAudioBackend();
        backend.Play(music, Music, 0f);

        backend.Attach(NoSounds, NoStreams, deviceReady: false);
        backend.Update(1.0);

        Assert.True(backend.Attached);
        Assert.False(backend.DeviceReady);
        Assert.False(backend.IsPlaying(music));
        backend.Play(music, Music, 0f);
        backend.Pause(music);
        backend.SourceChanged(music);
        Assert.False(backend.IsPlaying(music));
    }

    [Fact]
    public void The_device_is_attached_once()
    {
        var backend = new RaylibAudioBackend(NoSounds, NoStreams, deviceReady: false);
        Assert.True(backend.Attached);
        Assert.Throws<InvalidOperationException>(() => backend.Attach(NoSounds, NoStreams, deviceReady: false));
    }
}
