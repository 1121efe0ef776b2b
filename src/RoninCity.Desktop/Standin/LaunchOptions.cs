/*
 * Turns the command line into a set of plain mutable settings: Parse starts from the field
 * defaults and walks the arguments once, left to right, so a switch given twice keeps its last
 * value.
 */
namespace RoninCity.Desktop;

// Stand-in until the content branch's command line lands; deleted on merge.
public sealed class LaunchOptions
{
    public int Level;
    public string? SceneFile;
    public bool Headless;
    public float Seconds = 10;
    public bool Fullscreen;
    public string? Screenshot;
    public float At;
    public bool QuitAfter;
    public bool Verbose;
    public string? DataDir;
    public int BenchFrames;
    public string? Shadows;

    public static LaunchOptions Parse(string[] args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the switch's value, so the loop's own i++ then steps past it: with
            // "--level 3" at i = 0, i becomes 1 and the next switch is read at 2.
            string Next() => args[++i];
            switch (args[i])
            {
                case "--level": o.Level = int.Parse(Next()); break;
                case "--scene-file": o.SceneFile = Next(); break;
                case "--headless": o.Headless = true; break;
                // The invariant culture reads "2.5" alike on machines whose locale writes a
                // decimal comma.
                case "--seconds": o.Seconds = float.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--at": o.At = float.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
                case "--quit-after": o.QuitAfter = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--bench-frames": o.BenchFrames = int.Parse(Next()); break;
                case "--shadows": o.Shadows = Next(); break;
            }
        }
        return o;
    }
}
