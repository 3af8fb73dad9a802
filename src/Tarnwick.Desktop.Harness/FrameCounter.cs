using System.Globalization;
using System.Text;
using Tarnwick.Desktop.Storage;

namespace Tarnwick.Desktop.Harness;

/// <summary>
/// For automated runs: while a driver asks for it ("frames N" in the control file), a tiny file beside
/// the state report, rewritten after every pass of the game's loop, drawn, skipped or hidden, with the
/// count of passes so far ("frame=", the state report's own count) and the last pass it will be
/// written for ("until="). A driver that holds a key or the pointer waits on it for a number of the
/// game's own frames instead of a time, which a loaded machine turns into fewer frames.
/// </summary>
/// <remarks>
/// The state report cannot serve: it is looked at only every sixth pass, its word that the game has
/// settled needs two looks a tenth of a second apart, and it is flushed to disk at every write. This
/// file is throw-away, so it is replaced atomically but never flushed, and written only while asked
/// for: an unwatched run does not pay for it.
/// </remarks>
internal sealed class FrameCounter(string path, Tarnwick.Platform.DebugLog log)
{
    /// <summary>What the file's name adds to the state report's.</summary>
    public const string Suffix = ".frame";

    private readonly StringBuilder _text = new(32);
    private long _until = -1;
    private bool _failing;
    private bool _cleaned;

    /// <summary>The file beside the state report at <paramref name="statePath"/>.</summary>
    public static string PathFor(string statePath) => statePath + Suffix;

    /// <summary>The last pass the file is written for; -1 before anyone asked.</summary>
    public long Until => _until;

    /// <summary>
    /// Counts the next <paramref name="passes"/> passes from <paramref name="frame"/> (the passes ended
    /// so far) and tells that count at once; an earlier asking that reaches further is kept.
    /// </summary>
    public void Ask(long frame, int passes)
    {
        _until = Math.Max(_until, frame + passes);
        Write(frame);
    }

    /// <summary>After a pass of the loop, <paramref name="frame"/> passes having ended.</summary>
    public void Passed(long frame)
    {
        if (frame <= _until) Write(frame);
    }

    private void Write(long frame)
    {
        if (!_cleaned)
        {
            // What a killed run left half-written is of no use to anyone.
            AtomicFile.RemoveStaleTemps(path);
            _cleaned = true;
        }
        _text.Clear();
        _text.Append("frame=").Append(frame.ToString(CultureInfo.InvariantCulture)).Append('\n');
        _text.Append("until=").Append(_until.ToString(CultureInfo.InvariantCulture)).Append('\n');
        try
        {
            AtomicFile.Write(path, Encoding.ASCII.GetBytes(_text.ToString()), durable: false);
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing) log.Warning($"the frame counter '{path}' cannot be written: {e.Message}");
            _failing = true;
        }
    }
}
