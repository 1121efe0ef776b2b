namespace RoninCity.Host.Frames;

/// <summary>
/// One run mode's share of every frame: the bot, a recording or a replay, a time limit, the window's devices and
/// drawing. A <see cref="FramePipeline"/> calls every part's <see cref="BeforeFrame"/> in the order the parts were
/// added and their <see cref="AfterFrame"/> in the reverse order, so each part wraps the ones added after it: the last
/// one added sits closest to the frame (a replay's input goes in last and its frame length wins). Every hook is optional.
/// </summary>
public interface IFramePart
{
    /// <summary>Once, after the first scene has loaded, before the first frame; may stop the run before any frame.</summary>
    void Start(FrameRun run) { }

    /// <summary>Before each frame: write input, or change the frame's length (<see cref="FrameRun.Dt"/>).</summary>
    void BeforeFrame(FrameRun run) { }

    /// <summary>After each frame. <see cref="FrameRun.Stop"/> here ends the run once every part has had this frame's hook.</summary>
    void AfterFrame(FrameRun run) { }

    /// <summary>
    /// An exception came out of the frame. True when this part takes it: the run stops there, that frame is not
    /// counted and no after-hooks run for it. Nobody taking it, it is thrown on.
    /// </summary>
    bool FrameThrew(FrameRun run, Exception error) => false;

    /// <summary>Once, after the last frame (or when the run never started), in the order the parts were added.</summary>
    void End(FrameRun run) { }
}
