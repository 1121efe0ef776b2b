using RoninCity.Engine;
using RoninCity.Game.Level;
using RoninCity.Game.Screens;
using RoninCity.Game.Vehicles;
using RoninCity.Packages.Character;
using RoninCity.Packages.Tween;

namespace RoninCity.Game.World;

/// <summary>
/// The older form of the scripting volume: one list switched on and one switched off while an activator is inside
/// (both undone on leaving), a typewriter dialog, and the exit-car door pointed at a car that drives in.
/// </summary>
public sealed class TriggerActionScript_Old : Behaviour
{
    /// <summary>The dialog panel; a volume that only switches objects (a car stop) has none.</summary>
    [OptionalInContent] public SceneObject PointUI = null!;
    public List<string> PointText = new();
    private int text_Index = 0;
    public bool stopTime;
    public List<string> activatorTags = new();
    public List<SceneObject> enableObjects = new();
    public List<SceneObject> disableObjects = new();
    // Found by name when the volume first becomes active.
    [OptionalInContent] public UIController uicontroller = null!;

    /// <summary>The page on the dialog now.</summary>
    public int PageIndex => text_Index;

    private void Awake() => uicontroller = Scenes.Find("UIController")?.GetComponent<UIController>()!;

    private void OnTriggerEnter(Collider other)
    {
        var entering = other.SceneObject;
        if (activatorTags.Contains(entering.Tag))
        {
            for (int i = 0; i < enableObjects.Count; i++)
            {
                var obj = enableObjects[i];
                if (!obj.Exists()) continue;
                if (obj.GetComponent<UITween>() != null)
                {
                    if (!stopTime && entering.GetComponent<FighterMotor>() is { } own) own.timeScale = 0f;
                    UIController.Toggle(obj);
                    var player = Scenes.Find("GameManager")?.GetComponent<GameManager>()?.player;
                    if (player.Exists() && player!.GetComponent<FighterMotor>() is { } controller) controller.lockMovement = true;
                    continue;
                }
                if (entering.CompareTag("PlayerCar")) PointExitDoorAt(entering);
                obj.SetActive(true);
            }
        }
        if (activatorTags.Contains(entering.Tag))
        {
            for (int i = 0; i < disableObjects.Count; i++)
            {
                var obj = disableObjects[i];
                if (!obj.Exists()) continue;
                if (obj.GetComponent<UITween>() != null) UIController.Toggle(obj);
                else obj.SetActive(false);
            }
        }
    }

    // The car's door trigger sits directly below the car's topmost object.
    private void PointExitDoorAt(SceneObject carPart)
    {
        var top = carPart.Transform;
        while (top.Parent != null) top = top.Parent;
        var door = top.Find("doorCollider");
        if (uicontroller == null) return;
        var button = uicontroller.ExitCarDoor_UI.GetComponent<CarDoorButton>();
        if (button != null && door != null) button.currentCar = door.SceneObject;
    }

    private void OnTriggerExit(Collider other)
    {
        if (!activatorTags.Contains(other.SceneObject.Tag)) return;
        for (int i = 0; i < enableObjects.Count; i++) if (enableObjects[i].Exists()) enableObjects[i].SetActive(false);
        for (int i = 0; i < disableObjects.Count; i++) if (disableObjects[i].Exists()) disableObjects[i].SetActive(true);
    }

    /// <summary>The dialog's next-page button: stops the page being typed and types the next.</summary>
    public void UpdatePointText()
    {
        uicontroller?.PlayButtonPress();
        if (!PointUI.Exists()) return;
        var typer = PointUI.Transform.Find("PointText")?.SceneObject.GetComponent<AutoType>();
        typer?.StopSequence(nameof(AutoType.PlayText));
        if (text_Index >= PointText.Count - 1) return;
        text_Index++;
        typer?.StartSequence(nameof(AutoType.PlayText), KeyBindings.Expand(PointText[text_Index], Prefs, Input.LastDevice));
        if (text_Index + 1 == PointText.Count) PointUI.Transform.Find("Next")?.SceneObject.SetActive(false);
    }
}
