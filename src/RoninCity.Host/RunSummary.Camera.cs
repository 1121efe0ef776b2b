/*
 * Adds the "camera" object to the run summary from the runtime's CameraWatch; WriteTo calls it
 * while the summary's root object is still open.
 */
using System.Text.Json;
using RoninCity.Engine;
using RoninCity.Packages.Character;

namespace RoninCity.Host;

public static partial class RunSummary
{
    // The view the player got: see CameraWatch for what each figure counts.
    private static void WriteCamera(Runtime rt, Utf8JsonWriter w)
    {
        var watch = rt.GetSystem<CameraWatch>();
        w.WriteStartObject("camera");
        w.WriteNumber("frames", watch?.Frames ?? 0);
        // With no watch this reads 1 while the counts read 0, so the members stay numbers, not
        // null; 0.98768 is written as 0.9877.
        w.WriteNumber("fighterVisible", Math.Round(watch?.FighterVisible ?? 1.0, 4));
        w.WriteNumber("insideGeometry", watch?.InsideFrames ?? 0);
        w.WriteNumber("autoTurnAfterInput", watch?.AutoTurnFrames ?? 0);
        w.WriteEndObject();
    }
}
