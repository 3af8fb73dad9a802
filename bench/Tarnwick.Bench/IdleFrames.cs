namespace Tarnwick.Bench;

/// <summary>
/// What idle frames allocate: the game waiting in one state with nothing moving. Each frame is
/// measured on its own, so a frame that allocates can be told apart from a steady cost, and frames in
/// which the music moved on to its next track are counted apart, since that is a playlist event and
/// not the cost of a frame.
/// </summary>
public sealed class IdleFrames
{
    public const int WarmupFrames = 600;

    private IdleFrames(EGameState state, int frames) { State = state; Frames = frames; }

    public EGameState State { get; }
    public int Frames { get; }
    public long Bytes { get; private set; }
    public int AllocatingFrames { get; private set; }
    public int MusicFrames { get; private set; }
    public long MusicBytes { get; private set; }
    public long LargestOtherFrame { get; private set; }
    public bool StayedIdle { get; private set; }

    public double BytesPerFrame => Bytes / (double)Frames;

    public double BytesPerFrameWithoutMusic => (Bytes - MusicBytes) / (double)Frames;

    /// <summary>Waits for <paramref name="state"/>, warms up, then measures <paramref name="frames"/> frames.</summary>
    public static IdleFrames Measure(HeadlessHost host, EGameState state, int frames)
    {
        if (!host.StepUntil(() => host.State == state, 60f))
            throw new InvalidOperationException($"did not reach {state} (state {host.State})");
        host.StepFrames(WarmupFrames);
        // The headless recorder keeps every sound; start it empty so its own growth stays small.
        host.Audio.Clear();

        var result = new IdleFrames(state, frames);
        var blocks = host.Game.Board.BlockCount;
        var events = host.Audio.Events;
        for (var i = 0; i < frames; i++)
        {
            var heard = events.Count;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrames(1);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) continue;
            result.Bytes += bytes;
            result.AllocatingFrames++;
            if (MusicMovedOn(host, heard))
            {
                result.MusicFrames++;
                result.MusicBytes += bytes;
            }
            else result.LargestOtherFrame = Math.Max(result.LargestOtherFrame, bytes);
        }
        result.StayedIdle = host.State == state && host.Game.Board.BlockCount == blocks;
        return result;
    }

    private static bool MusicMovedOn(HeadlessHost host, int from)
    {
        var events = host.Audio.Events;
        for (var i = from; i < events.Count; i++)
            if (events[i].Source == "Music" && events[i].Kind == "play") return true;
        return false;
    }
}
