using System.Globalization;
using RoninCity.Engine;

namespace RoninCity.Game.Screens;

/// <summary>The K key saves a numbered screenshot at four times the window's size into the data folder.</summary>
public sealed class CaptureScreen : Behaviour
{
    public const string Key = "Screenshot";
    public const int Scale = 4;

    private int num;

    private void Start() => num = Prefs.GetInt(Key, 1);

    private void Update()
    {
        if (!Input.GetKeyDown(Engine.Key.K)) return;
        var file = "Screenshot" + num.ToString(CultureInfo.InvariantCulture) + ".png";
        Runtime.Screen.CaptureScreenshot(Path.Combine(Runtime.Platform.DataDirectory, file), Scale);
        num++;
        Prefs.SetInt(Key, num);
    }
}
