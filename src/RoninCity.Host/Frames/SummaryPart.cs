using System.Text.Json;
using RoninCity.Engine;

namespace RoninCity.Host.Frames;

/// <summary>
/// --summary FILE: at the end of the run, the JSON summary of how it ended, with what the mode adds (the bot's
/// figures, the monkey's report). A summary that cannot be written is said on the error writer and fails the run.
/// </summary>
public sealed class SummaryPart(string? path, Action<Utf8JsonWriter>? extra = null) : IFramePart
{
    public void End(FrameRun run)
    {
        if (!Write(run.Runtime, path, run.Frames, run.Error, extra)) run.CouldNotWrite();
    }

    /// <summary>Writes the summary when one was asked for; false (said on <paramref name="error"/>) when it cannot.</summary>
    public static bool Write(Runtime rt, string? path, long frames, TextWriter error, Action<Utf8JsonWriter>? extra = null)
    {
        if (path == null) return true;
        try
        {
            RunSummary.Write(rt, path, frames, extra);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Could not write the summary to {path}: {e.Message}");
            return false;
        }
    }
}
