using System.Numerics;
using RoninCity.Engine;
using RoninCity.Game.Pedestrians;
using RoninCity.Game.World;

namespace RoninCity.Game.Tests.World;

/// <summary>The cousin's name tag: over his head while he is in view, never under the HUD, pointing his way when he is not.</summary>
public sealed class NameTagTests
{
    private sealed class Rig
    {
        public readonly GameRig G = new();
        public readonly SceneObject Cousin;
        public readonly NPCScript Npc;
        public readonly NameTag Tag;
        public readonly Text Label;

        public Rig()
        {
            var cam = G.Make("Main Camera");
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>().fieldOfView = 60f;
            cam.Transform.Position = new Vector3(0f, 1.6f, 0f);
            Cousin = G.Make("Cousin");
            Npc = Cousin.AddComponent<NPCScript>();
            Npc.levelFailIfKilled = true;
            var canvas = G.MakeCanvas();
            var holder = G.Make("CousinTag", canvas.Transform);
            holder.AddComponent<RectTransform>().Stretch();
            var tag = G.Make("Tag", holder.Transform);
            var rect = tag.AddComponent<RectTransform>();
            rect.anchorMin = rect.anchorMax = Vector2.Zero;
            rect.sizeDelta = new Vector2(104f, 24f);
            Label = tag.AddComponent<Text>();
            Tag = holder.AddComponent<NameTag>();
            Tag.target = Cousin;
            Tag.tag = tag;
            Tag.label = Label;
        }

        public Vector2 At => Tag.tag.GetComponent<RectTransform>()!.anchoredPosition;

        public void Place(float x, float z)
        {
            Cousin.Transform.Position = new Vector3(x, 0f, z);
            G.Step();
        }
    }

    [Theory]
    // where he stands (camera at the origin looking along +Z), the label, and where on screen the tag must be
    [InlineData(0f, 10f, "COUSIN", 480f, 544f, 96f, 300f)]           // ahead: over his head, mid-screen
    [InlineData(0f, 1.2f, "COUSIN", 440f, 584f, 96f, 506f)]          // right under the camera: inside the free band
    [InlineData(-60f, 5f, "\u2190 COUSIN", 12f, 120f, 96f, 506f)]    // off to the left: at the left edge
    [InlineData(60f, 5f, "COUSIN \u2192", 904f, 1012f, 96f, 506f)]   // off to the right
    [InlineData(-2f, -4f, "\u2193 COUSIN", 12f, 1012f, 480f, 506f)]  // behind the camera: on the bottom edge
    public void The_tag_follows_him_inside_the_free_part_of_the_screen(float x, float z, string label, float minX, float maxX, float minY, float maxY)
    {
        var r = new Rig();
        r.Place(x, z);
        Assert.True(r.Tag.Showing);
        Assert.Equal(label, r.Label.text);
        var at = r.At;
        Assert.InRange(at.X, minX, maxX);
        Assert.InRange(at.Y, minY, maxY);
        // The whole tag, not only its centre, keeps off the HUD's bands.
        Assert.InRange(at.Y - 12f, r.Tag.freeArea.Y - 0.01f, r.Tag.freeArea.Y + r.Tag.freeArea.W);
        Assert.InRange(at.Y + 12f, r.Tag.freeArea.Y, r.Tag.freeArea.Y + r.Tag.freeArea.W + 0.01f);
    }

    [Fact]
    public void A_hud_panel_he_stands_behind_turns_see_through_until_he_moves_out()
    {
        var r = new Rig();
        // A panel over the lower half of the screen, and one over the top band that he never reaches.
        var canvas = r.Tag.SceneObject.Transform.Parent!;
        SceneObject Panel(string name, float top, float bottom)
        {
            var p = r.G.Make(name, canvas);
            var rect = p.AddComponent<RectTransform>();
            rect.anchorMin = new Vector2(0f, top);
            rect.anchorMax = new Vector2(1f, bottom);
            rect.sizeDelta = Vector2.Zero;
            p.AddComponent<Image>();
            return p;
        }
        var low = Panel("Low", 0.5f, 1f);
        var high = Panel("High", 0f, 0.1f);
        r.Tag.clearOf = new() { low, high };
        r.Place(0f, 10f);
        r.G.Seconds(1f);
        Assert.Equal(r.Tag.clearAlpha, low.GetComponent<CanvasGroup>()!.alpha, 2);
        Assert.Equal(1f, high.GetComponent<CanvasGroup>()!.alpha, 2);
        r.Place(60f, 5f);
        r.G.Seconds(1f);
        Assert.Equal(1f, low.GetComponent<CanvasGroup>()!.alpha, 2);
    }

    [Fact]
    public void The_tag_goes_once_he_is_safe_and_comes_back_with_the_protection()
    {
        var r = new Rig();
        r.Place(0f, 10f);
        Assert.True(r.Tag.Showing);
        r.Npc.levelFailIfKilled = false;
        r.G.Step();
        Assert.False(r.Tag.Showing);
        r.Npc.levelFailIfKilled = true;
        r.G.Step();
        Assert.True(r.Tag.Showing);
        r.Cousin.SetActive(false);
        r.G.Step();
        Assert.False(r.Tag.Showing);
    }
}
