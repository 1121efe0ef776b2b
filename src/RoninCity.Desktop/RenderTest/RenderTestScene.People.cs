/*
 * Fills the render test with people, a car and two cameras. Person builds one body from empty bone
 * objects with meshes hung on them; BuildPeople and Walker then set its tag and either stop its
 * RenderTestWalker or give it a path. BuildCar puts a RenderTestDriver on the car, so once the
 * scene is built the components do the moving. The radar camera depends on two matches: the layer
 * Person puts each blip on, and the texture name the HUD shows.
 */
using System.Numerics;
using RoninCity.Engine;
using EColor = RoninCity.Engine.Color;

namespace RoninCity.Desktop.RenderTest;

public static partial class RenderTestScene
{
    private static void BuildPeople(Scene scene)
    {
        var skin = new EColor(0.86f, 0.66f, 0.5f);
        var player = Person(scene, "Player", new(2.2f, 0, -20.5f), 0, new EColor(0.12f, 0.12f, 0.14f), new EColor(0.1f, 0.1f, 0.12f), skin, new EColor(0.2f, 0.9f, 0.3f));
        player.Tag = "Player";
        // Person gives every body a walker but no path, so people meant to stand still have it
        // switched off by the caller.
        player.GetComponent<RenderTestWalker>()!.walking = false;
        // Held by the arm bone, so it moves with the arm. The position is in the arm's space:
        // -0.62 puts it level with the hand, whose centre is at -0.6. FindDeep looks the bone up
        // by the name Person gave it.
        var sword = Mesh(scene, "Sword", MeshKind.Box, new(0, -0.62f, 0.45f), new(0.04f, 0.04f, 0.95f), new EColor(0.85f, 0.88f, 0.92f),
            parent: player.Transform.FindDeep("RightArm"));
        sword.Transform.LocalEulerAngles = new(0, 0, 0);

        var enemyRed = new EColor(0.62f, 0.1f, 0.1f);
        foreach (var (pos, shirt) in new[] { (new Vector3(-2.4f, 0, -10.5f), new EColor(0.55f, 0.12f, 0.1f)), (new Vector3(3.8f, 0, -9.2f), new EColor(0.2f, 0.22f, 0.3f)) })
        {
            // The yaw of 180 turns the enemies to face down Z towards the player, who stands at Z
            // -20.5 facing up it.
            var e = Person(scene, "Enemy", pos, 180, shirt, new EColor(0.15f, 0.15f, 0.18f), Dim(skin, 0.9f), enemyRed);
            e.Tag = "Enemy";
            e.GetComponent<RenderTestWalker>()!.walking = false;
        }
        Walker(scene, "Pedestrian", new(7.2f, 0.15f, -34), new(7.2f, 0.15f, -7), new EColor(0.25f, 0.45f, 0.75f), new EColor(0.3f, 0.3f, 0.35f), skin, 1.3f);
        Walker(scene, "Pedestrian", new(-7f, 0.15f, -9), new(-7f, 0.15f, -38), new EColor(0.85f, 0.7f, 0.2f), new EColor(0.2f, 0.25f, 0.4f), Dim(skin, 0.8f), 1.5f);
        Walker(scene, "Pedestrian", new(-30f, 0.15f, 7.2f), new(-8.5f, 0.15f, 7.2f), new EColor(0.6f, 0.3f, 0.6f), new EColor(0.25f, 0.2f, 0.2f), skin, 1.2f);
    }

    private static void Walker(Scene scene, string name, Vector3 a, Vector3 b, EColor shirt, EColor trousers, EColor skin, float speed)
    {
        var p = Person(scene, name, a, 0, shirt, trousers, skin, new EColor(0.9f, 0.9f, 0.9f));
        p.Tag = "NPC";
        var w = p.GetComponent<RenderTestWalker>()!;
        w.pointA = a;
        w.pointB = b;
        w.speed = speed;
        // Faces the walker along its path from the start, replacing the yaw of 0 given to Person.
        // The two points must differ, since a zero vector has no direction.
        p.Transform.Rotation = MathX.LookRotation(b - a);
    }

    /// <summary>A low-poly body on a bone hierarchy with the rig's bone names (Hips, Chest, Head, arms, legs).</summary>
    private static SceneObject Person(Scene scene, string name, Vector3 feet, float yaw, EColor shirt, EColor trousers, EColor skin, EColor blip)
    {
        var root = scene.CreateObject(name);
        root.Transform.LocalPosition = feet;
        root.Transform.LocalEulerAngles = new(0, yaw, 0);
        root.Layer = Layers.NameToLayer("NPC");
        var shoes = new EColor(0.08f, 0.07f, 0.07f);
        // Heights add up along the bones: hips 0.95, leg 0.93, shoe centre 0.05. The shoe is 0.09
        // high, so its sole lies at about 0.005, just above the feet position. Moving one bone
        // shifts everything under it.
        var hips = Bone(scene, "Hips", root.Transform, new(0, 0.95f, 0));
        Mesh(scene, "Pelvis", MeshKind.Box, new(0, 0.02f, 0), new(0.36f, 0.2f, 0.22f), trousers, parent: hips);
        foreach (var (side, x) in new[] { ("Left", -0.1f), ("Right", 0.1f) })
        {
            // The bone sits at the hip and the thigh hangs below it, so turning the bone swings
            // the whole leg from its top.
            var leg = Bone(scene, side + "Leg", hips, new(x, -0.02f, 0));
            Mesh(scene, "Thigh", MeshKind.Capsule, new(0, -0.44f, 0), new(0.16f, 0.9f, 0.16f), trousers, parent: leg);
            Mesh(scene, "Shoe", MeshKind.Box, new(0, -0.88f, 0.05f), new(0.13f, 0.09f, 0.27f), shoes, parent: leg);
        }
        var chest = Bone(scene, "Chest", hips, new(0, 0.08f, 0));
        Mesh(scene, "Torso", MeshKind.Box, new(0, 0.3f, 0), new(0.44f, 0.56f, 0.25f), shirt, parent: chest);
        var head = Bone(scene, "Head", chest, new(0, 0.7f, 0));
        Mesh(scene, "Skull", MeshKind.Sphere, new(0, 0.04f, 0), new(0.23f, 0.26f, 0.24f), skin, parent: head);
        Mesh(scene, "Hair", MeshKind.Sphere, new(0, 0.1f, -0.02f), new(0.24f, 0.18f, 0.25f), new EColor(0.1f, 0.07f, 0.05f), parent: head);
        foreach (var (side, x) in new[] { ("Left", -0.28f), ("Right", 0.28f) })
        {
            var arm = Bone(scene, side + "Arm", chest, new(x, 0.53f, 0));
            Mesh(scene, "Sleeve", MeshKind.Capsule, new(0, -0.28f, 0), new(0.12f, 0.6f, 0.12f), shirt, parent: arm);
            Mesh(scene, "Hand", MeshKind.Sphere, new(0, -0.6f, 0), new(0.1f, 0.11f, 0.1f), skin, parent: arm);
        }
        var blipObj = scene.CreateObject("radarSprite", root.Transform);
        blipObj.Transform.LocalPosition = new(0, 0.2f, 0);
        blipObj.Layer = Layers.Radar;
        var sr = blipObj.AddComponent<SpriteRenderer>();
        sr.sprite = "circle";
        sr.color = blip;
        sr.size = new(4, 4);
        sr.billboard = false;
        var walker = root.AddComponent<RenderTestWalker>();
        // Derived from the starting place, so people differ from each other while each run gives
        // the same values: the player gets 2.2 * 1.7 - 20.5 = -16.76.
        walker.phase = feet.X * 1.7f + feet.Z;
        return root;
    }

    private static Transform Bone(Scene scene, string name, Transform parent, Vector3 local)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = local;
        return o.Transform;
    }

    private static void BuildCar(Scene scene, Vector3 a, Vector3 b, EColor paint)
    {
        var car = Mesh(scene, "Car", MeshKind.Custom, a, Vector3.One, paint, meshName: "car");
        car.Layer = Layers.NameToLayer("Vehicle");
        car.Tag = "PlayerCar";
        // Agrees with the driver, which sets out towards pointB, so the car does not begin with a
        // turn. The points must differ here too.
        car.Transform.Rotation = MathX.LookRotation(b - a);
        foreach (var x in new[] { -0.62f, 0.62f })
        {
            Mesh(scene, "Headlight", MeshKind.Box, new(x, 0.66f, 2.07f), new(0.34f, 0.12f, 0.06f), new EColor(1f, 0.96f, 0.85f), parent: car.Transform)
                .GetComponent<MeshRenderer>()!.emissive = true;
            Mesh(scene, "Taillight", MeshKind.Box, new(x, 0.7f, -2.07f), new(0.3f, 0.1f, 0.06f), new EColor(0.9f, 0.05f, 0.05f), parent: car.Transform)
                .GetComponent<MeshRenderer>()!.emissive = true;
        }
        // One light serves both lamps: centred between them and 3.5 forward, which is 1.43 ahead
        // of their centres at 2.07.
        var beam = scene.CreateObject("Headlights", car.Transform);
        beam.Transform.LocalPosition = new(0, 0.8f, 3.5f);
        var l = beam.AddComponent<Light>();
        l.type = LightType.Point;
        l.color = new EColor(1f, 0.95f, 0.8f);
        l.intensity = 1.2f;
        l.range = 7f;
        var drive = car.AddComponent<RenderTestDriver>();
        drive.pointA = a;
        drive.pointB = b;
    }

    private static void BuildCameras(Scene scene)
    {
        var camObj = scene.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Transform.LocalPosition = new(3.2f, 3.3f, -27.5f);
        camObj.Transform.LookAt(new Vector3(-0.5f, 1.2f, -6f));
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 60;
        cam.farClipPlane = 320;
        camObj.AddComponent<AudioListener>();

        var radarObj = scene.CreateObject("RadarCamera");
        // Directly above the player's starting X and Z, 2.2 and -20.5; move both together to keep
        // the player in the middle of the radar.
        radarObj.Transform.LocalPosition = new(2.2f, 60f, -20.5f);
        radarObj.Transform.LocalEulerAngles = new(90, 0, 0);
        var radar = radarObj.AddComponent<Camera>();
        radar.orthographic = true;
        radar.orthographicSize = 28;
        // A mask with the radar layer's bit alone, so this camera draws the blips and leaves out
        // the bodies they belong to.
        radar.cullingMask = 1 << Layers.Radar;
        radar.clearFlags = CameraClearFlags.SolidColor;
        radar.backgroundColor = new EColor(0.06f, 0.16f, 0.12f);
        radar.targetTexture = "RadarTexture";
        radar.targetWidth = radar.targetHeight = 256;
        radar.depth = -10;
    }
}
