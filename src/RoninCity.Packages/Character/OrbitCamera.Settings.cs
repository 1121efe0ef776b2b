using RoninCity.Engine;

namespace RoninCity.Packages.Character;

public sealed partial class OrbitCamera
{
    private float _sensitivityScale = 1f;
    private bool _invertLook, _recentrePreferred = true;

    // The desk settings are read every frame: they can change on the pause screen, and a read is two lookups.
    private void ApplyPreferences()
    {
        var prefs = Runtime.Prefs;
        _sensitivityScale = PlayerSettings.Read(prefs, PlayerSettings.MouseSensitivity, Runtime.Log) / 100f;
        _invertLook = PlayerSettings.Read(prefs, PlayerSettings.InvertLook, Runtime.Log) == 1;
        _recentrePreferred = PlayerSettings.Read(prefs, PlayerSettings.CameraRecentre, Runtime.Log) == 1;
        if (_camera != null) _camera.fieldOfView = PlayerSettings.Read(prefs, PlayerSettings.FieldOfView, Runtime.Log);
    }
}
