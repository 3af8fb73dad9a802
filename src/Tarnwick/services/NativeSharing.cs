using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Sharing the score as text or with a picture of the board, and opening the build's links. Only
/// absolute http(s) links are handed to the system; others are refused with a log line.
/// </summary>
public sealed class NativeSharing : ComponentSingleton<NativeSharing>
{
    public delegate void Callback(bool result);

    public string _shareAppName;
    public string _shareMessage;

    public NativeSharing()
    {
        _shareAppName = "APPLICATION_NAME";
        _shareMessage = "SHARE_MESSAGE";
    }

    private static NativeServices Native => Engine.Services.Native;

    /// <summary>The localised share text with the score and the store link put in.</summary>
    public string Message()
    {
        var format = Engine.Localization.Get(_shareMessage);
        var score = GUIController.Instance?.Score ?? 0;
        var link = CommonData.Instance?.GOOGLE_PLAY ?? "";
        try
        {
            // Without a store link the text would end in the space before its place.
            return string.Format(CultureInfo.InvariantCulture, format, score, WebLink.IsValid(link) ? link : "").Trim();
        }
        catch (FormatException)
        {
            // A translation with a broken placeholder still shares its words rather than nothing.
            Engine.Log.Warning($"the text of {_shareMessage} is not a usable format; it is shared as it stands");
            return format;
        }
    }

    public void ShareText() => Native.Sharing.ShareText(Message(), "");

    public void ShareMedia(Picture shareTexture, bool hiScore) =>
        Native.Sharing.ShareImage(shareTexture, Engine.Localization.Get(_shareAppName), Message(), "");

    /// <summary>The game-over share button: a picture of the board as it ended, with the message.</summary>
    public void OnShareButton()
    {
        var best = GUIController.Instance?._bestScoresFlag ?? false;
        Native.Capture.CaptureBoard(picture => ShareMedia(picture, best));
    }

    public void RunExternalApp(Callback callback, string appName, string url)
    {
        var opened = Open(url);
        callback?.Invoke(opened);
    }

    public void OpenURL()
    {
        var links = CommonData.Instance?.OTHER_APP_GOOGLE_URL ?? [];
        if (links.Length == 0)
        {
            Engine.Log.Log("OpenURL :: no link is configured");
            return;
        }
        Open(links[0]);
    }

    private static bool Open(string url)
    {
        if (!WebLink.TryParse(url, out var link))
        {
            Engine.Log.Warning($"link refused, not an absolute http(s) address: \"{url}\"");
            return false;
        }
        return Native.Links.OpenURL(link);
    }
}
