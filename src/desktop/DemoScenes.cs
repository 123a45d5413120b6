/*
 * Fills a given scene with hand-placed objects for one of four names, so the renderer can run
 * without scene files. DesktopSceneCatalog asks Has and then calls Build, which picks one private
 * builder; yard and horde share BuildYard and differ in the zombie count alone. The builders put
 * objects together with Part for meshes, Element for interface rectangles and Zombie for a whole
 * figure, and hand the roots to Scene.Stage. Nothing is kept here between calls. Motion comes from
 * DemoShamble, which looks up "camera", "healthcanvas" and "walk" by name, so those strings must
 * match in both classes.
 */
using System.Numerics;
using Cinderhold.Engine;
using Color = Cinderhold.Engine.Color;

namespace Cinderhold.Desktop;

/// <summary>
/// Scenes built in code for looking at and measuring the renderer without the game's data:
/// a small yard, a horde of zombie-like composites, and a single marker for the handedness check.
/// </summary>
public static class DemoScenes
{
    /// <summary>
    /// Scene names are compared exactly, case included, and a demo name wins over a file scene of
    /// the same name in DesktopSceneCatalog.
    /// </summary>
    public const string Yard = "Demo Yard";
    public const string Horde = "Demo Horde";
    /// <summary>A camera at the origin looking down +z and one red box at +x.</summary>
    public const string Marker = "Demo Marker";
    /// <summary>Three zombies up close (poses, health bars) under a screen interface of every element kind.</summary>
    public const string Interface = "Demo Interface";

    /// <summary>
    /// At ten to a row this gives six full rows, from z = 12 to z = 12 + 5 × 2.2 = 23.
    /// </summary>
    public const int HordeCount = 60;

    /// <summary>
    /// Must accept the same names as the switch in Build: a name added only here makes Build throw,
    /// and one added only there is never reached through the catalog.
    /// </summary>
    public static bool Has(string name) => name == Yard || name == Horde || name == Marker || name == Interface;

    /// <summary>
    /// Adds to the scene it is given without clearing it, and throws on a name that Has would
    /// refuse.
    /// </summary>
    public static void Build(string name, Scene scene)
    {
        switch (name)
        {
            case Yard: BuildYard(scene, 8); break;
            case Horde: BuildYard(scene, HordeCount); break;
            case Marker: BuildMarker(scene); break;
            case Interface: BuildInterface(scene); break;
            default: throw new InvalidOperationException($"no demo scene named \"{name}\"");
        }
    }

    private static void BuildMarker(Scene scene)
    {
        var cam = new SceneObject("camera");
        cam.AddComponent(new Engine.Camera { fieldOfView = 60, background = new Color(0.1f, 0.1f, 0.12f) });
        scene.Stage(cam);
        var box = new SceneObject("marker");
        // With +z forward and y up, +x lies to the right in a left-handed view, so the box belongs
        // right of centre, about 18 degrees off axis (2 across, 6 ahead). On the left, the picture
        // is mirrored.
        box.Transform.LocalPosition = new Vector3(2, 0, 6);
        // Unlit, because this scene has no Environment3D and the red should not depend on
        // lighting.
        box.AddComponent(new MeshRenderer { mesh = "box", color = new Color(1, 0, 0), unlit = true });
        scene.Stage(box);
    }

    private static void BuildInterface(Scene scene)
    {
        var env = new SceneObject("Environment");
        env.AddComponent(new Environment3D { sunDirection = new Vector3(-0.35f, -1f, 0.45f) });
        scene.Stage(env);
        var cam = new SceneObject("camera");
        cam.Transform.LocalPosition = new Vector3(0, 2.2f, -4.2f);
        cam.Transform.LocalEulerAngles = new Vector3(12, 0, 0);
        cam.AddComponent(new Engine.Camera { fieldOfView = 60 });
        scene.Stage(cam);
        var ground = new SceneObject("ground");
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, where the zombies' feet
        // are.
        Part(ground, "grass", "box", new Vector3(0, -0.5f, 5), Vector3.Zero, new Vector3(30, 1, 30), "#5d7d3a");
        scene.Stage(ground);
        for (int i = 0; i < 3; i++)
        {
            // Places them at x = -1.3, 0 and 1.3; yaw 180 turns the +z-facing model towards the
            // camera at z = -4.2.
            var z = Zombie("zombie" + i, new Vector3(-1.3f + i * 1.3f, 0, 0.5f), 180);
            // Different phases give each figure its own health value at the same moment; without
            // wander they keep their places in front of the camera.
            z.AddComponent(new DemoShamble { phase = i * 1.3f, wander = false });
            scene.Stage(z);
        }

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new Canvas());
        scene.Stage(canvas);
        // Anchor and pivot are both the top left corner and y points up, so (20, -20) sets the
        // panel 20 in from the left and 20 down.
        var info = Element(canvas, "infopanel", new Vector2(0, 1), new Vector2(20, -20), new Vector2(0, 1), new Vector2(380, 170));
        info.AddComponent(new Panel { color = new Color(0.1f, 0.08f, 0.07f, 0.8f) });
        // Stretched, so the size is added to the parent's: 380 - 24 = 356 wide and 170 - 24 = 146
        // high, a margin of 12 on each side.
        var text = Element(info, "infotext", Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(-24, -24), stretch: true);
        text.AddComponent(new TextLabel
        {
            text = "A long line of text that has to wrap inside its panel.\nA second paragraph.",
            fontSize = 22, alignment = TextAlignment.UpperLeft, color = new Color(0.95f, 0.9f, 0.82f),
        });
        var slider = Element(canvas, "volumeslider", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(0.5f, 0.5f), new Vector2(360, 36));
        slider.AddComponent(new Slider { value = 0.6f });
        // The name has to contain "move", the default of DesktopOptions.MoveJoystick, for WASD to
        // drive this stick.
        var stick = Element(canvas, "movestick", new Vector2(0, 0), new Vector2(150, 150), new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        stick.AddComponent(new Image { color = new Color(1, 1, 1, 0.2f) });
        stick.AddComponent(new Joystick());
        var knob = Element(stick, "handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(80, 80));
        knob.AddComponent(new Image { color = new Color(1, 1, 1, 0.75f) });
        var fire = Element(canvas, "firebtn", new Vector2(1, 0), new Vector2(-150, 150), new Vector2(0.5f, 0.5f), new Vector2(200, 110));
        fire.AddComponent(new Image { color = new Color(0.71f, 0.28f, 0.11f) });
        fire.AddComponent(new Button { hotkey = "E" });
        var caption = Element(fire, "caption", Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, stretch: true);
        caption.AddComponent(new TextLabel { text = "FIRE", fontSize = 34 });
    }

    /// <summary>
    /// Makes an interface rectangle under the parent and returns it so the caller can add its
    /// components. With stretch the anchors span the whole parent, the anchor argument is ignored,
    /// and size means the difference from the parent's size; otherwise size is the size itself.
    /// </summary>
    private static SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 pivot, Vector2 size,
        bool stretch = false)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = new Vector3(pos, 0);
        o.AddComponent(new RectLayout
        {
            anchorMin = stretch ? Vector2.Zero : anchor, anchorMax = stretch ? Vector2.One : anchor, pivot = pivot, size = size,
        });
        parent.AddChild(o);
        return o;
    }

    private static void BuildYard(Scene scene, int zombies)
    {
        var env = new SceneObject("Environment");
        env.AddComponent(new Environment3D { sunDirection = new Vector3(-0.35f, -1f, 0.45f) });
        scene.Stage(env);

        var cam = new SceneObject("camera");
        cam.Transform.LocalPosition = new Vector3(0, 9, -14);
        cam.Transform.LocalEulerAngles = new Vector3(28, 0, 0);
        cam.AddComponent(new Engine.Camera { fieldOfView = 60 });
        scene.Stage(cam);

        var level = new SceneObject("level");
        Part(level, "ground", "box", new Vector3(0, -0.5f, 20), Vector3.Zero, new Vector3(80, 1, 90), "#5d7d3a");
        // Its faces lie at y = 0 and 0.02, so the visible top is clear of the ground's top at 0
        // and the two do not flicker; the pad at 0.03 clears the floor likewise.
        Part(level, "floor", "box", new Vector3(0, 0.01f, 0), Vector3.Zero, new Vector3(16, 0.02f, 18), "#8d8d86");
        Part(level, "wall-w", "box", new Vector3(-8, 1.5f, 0), Vector3.Zero, new Vector3(0.5f, 3, 18), "#9a8f7d");
        Part(level, "wall-e", "box", new Vector3(8, 1.5f, 0), Vector3.Zero, new Vector3(0.5f, 3, 18), "#9a8f7d");
        // Covers x from -8 to -2, and its twin 2 to 8, leaving a gap 4 wide facing the zombies.
        // The side towards the camera has no wall.
        Part(level, "wall-nw", "box", new Vector3(-5, 1.5f, 9), Vector3.Zero, new Vector3(6, 3, 0.5f), "#9a8f7d");
        Part(level, "wall-ne", "box", new Vector3(5, 1.5f, 9), Vector3.Zero, new Vector3(6, 3, 0.5f), "#9a8f7d");
        Part(level, "furnace", "cylinder", new Vector3(-5, 1.2f, -5), Vector3.Zero, new Vector3(2.2f, 1.2f, 2.2f), "#4a4440");
        Part(level, "fire", "sphere", new Vector3(-5, 2.3f, -5), Vector3.Zero, new Vector3(1.2f, 0.8f, 1.2f), "#ff7a1a", unlit: true);
        Part(level, "chimney", "cone", new Vector3(-5, 3.2f, -5), Vector3.Zero, new Vector3(1, 1.2f, 1), "#3a3430");
        Part(level, "machine", "capsule", new Vector3(5, 1, -5), Vector3.Zero, new Vector3(1, 1, 1), "#3f7fbf");
        Part(level, "pad", "plane", new Vector3(0, 0.03f, -3), Vector3.Zero, new Vector3(0.3f, 1, 0.3f), "#b5471d");
        for (int i = 0; i < 12; i++)
        {
            // Runs from -30 to 30.5, inside the ground's 40 either way, while i % 3 staggers the
            // depth over z = 30, 36 and 42.
            float x = -30 + i * 5.5f;
            Part(level, "tree" + i, "cone", new Vector3(x, 2.5f, 30 + (i % 3) * 6), Vector3.Zero, new Vector3(2.4f, 5, 2.4f), "#2f5a2a");
            Part(level, "trunk" + i, "cylinder", new Vector3(x, 0.5f, 30 + (i % 3) * 6), Vector3.Zero, new Vector3(0.4f, 0.5f, 0.4f), "#5a3d26");
        }
        scene.Stage(level);

        int perRow = 10;
        for (int i = 0; i < zombies; i++)
        {
            int row = i / perRow, col = i % perRow;
            // Odd rows shift by 0.7 so that figures do not stand exactly behind each other. For i
            // = 23, row 2 and col 3 give x = -3 and z = 16.4, with a yaw of 168.
            var pos = new Vector3(-9 + col * 2f + (row % 2) * 0.7f, 0, 12 + row * 2.2f);
            var z = Zombie("zombie" + i, pos, 180 + (col - 5) * 6);
            // The phase offsets the sway and the path, so neighbours do not move in step.
            // DemoShamble takes the position at its first tick as the centre of the path, so it
            // must be set before then.
            z.AddComponent(new DemoShamble { phase = i * 0.37f });
            scene.Stage(z);
        }
    }

    /// <summary>A zombie-like composite of 15 primitives, root at the feet, facing +z.</summary>
    public static SceneObject Zombie(string name, Vector3 pos, float yaw)
    {
        // The caller stages the returned root; nothing here adds it to a scene.
        var root = new SceneObject(name);
        root.Transform.LocalPosition = pos;
        root.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        // The clips below address limbs as "model/..." from the root, so renaming this node or a
        // limb breaks their paths.
        var m = new SceneObject("model");
        root.AddChild(m);
        Part(m, "legl", "box", new(-0.14f, 0.42f, 0), Vector3.Zero, new(0.2f, 0.84f, 0.22f), "#3b4a35");
        Part(m, "legr", "box", new(0.14f, 0.42f, 0), Vector3.Zero, new(0.2f, 0.84f, 0.22f), "#3b4a35");
        Part(m, "footl", "box", new(-0.14f, 0.05f, 0.06f), Vector3.Zero, new(0.22f, 0.1f, 0.34f), "#2a2520");
        Part(m, "footr", "box", new(0.14f, 0.05f, 0.06f), Vector3.Zero, new(0.22f, 0.1f, 0.34f), "#2a2520");
        Part(m, "hips", "box", new(0, 0.86f, 0), Vector3.Zero, new(0.5f, 0.16f, 0.28f), "#3b4a35");
        Part(m, "torso", "box", new(0, 1.15f, 0.03f), new(8, 0, 0), new(0.56f, 0.66f, 0.32f), "#6b5a44");
        Part(m, "belly", "sphere", new(0, 1.05f, 0.1f), Vector3.Zero, new(0.4f, 0.36f, 0.3f), "#7f9a6a");
        Part(m, "neck", "cylinder", new(0, 1.5f, 0.06f), Vector3.Zero, new(0.14f, 0.05f, 0.14f), "#7f9a6a");
        Part(m, "head", "box", new(0, 1.66f, 0.09f), Vector3.Zero, new(0.34f, 0.34f, 0.34f), "#7f9a6a");
        Part(m, "jaw", "box", new(0, 1.52f, 0.16f), new(12, 0, 0), new(0.26f, 0.08f, 0.2f), "#5e7550");
        // The head's front face is at z = 0.09 + 0.17 = 0.26 and the eye reaches 0.275, so it
        // stands out by 0.015 instead of being buried.
        Part(m, "eyel", "box", new(-0.08f, 1.7f, 0.265f), Vector3.Zero, new(0.07f, 0.05f, 0.02f), "#ff3a1a", unlit: true);
        Part(m, "eyer", "box", new(0.08f, 1.7f, 0.265f), Vector3.Zero, new(0.07f, 0.05f, 0.02f), "#ff3a1a", unlit: true);
        // Tilting by -80 lays the upright capsule almost along z, reaching forward; the other
        // arm's -75 keeps the pair from matching exactly.
        Part(m, "arml", "capsule", new(-0.36f, 1.32f, 0.3f), new(-80, 0, 0), new(0.14f, 0.31f, 0.14f), "#7f9a6a");
        Part(m, "armr", "capsule", new(0.36f, 1.32f, 0.3f), new(-75, 0, 0), new(0.14f, 0.31f, 0.14f), "#7f9a6a");
        Part(m, "hat", "cone", new(0, 1.93f, 0.09f), Vector3.Zero, new(0.3f, 0.2f, 0.3f), "#4b3b2b");

        // arms and legs swing while "walk" is on
        var anim = new Animator();
        anim.bools.Add("walk");
        // Left arm and right leg turn one way, right arm and left leg the other. The equal periods
        // keep that opposition from drifting.
        anim.clips.Add(new AnimationClip { parameter = "walk", part = "model/arml", rotation = new(35, 0, 0), period = 1.1f });
        anim.clips.Add(new AnimationClip { parameter = "walk", part = "model/armr", rotation = new(-35, 0, 0), period = 1.1f });
        anim.clips.Add(new AnimationClip { parameter = "walk", part = "model/legl", rotation = new(-25, 0, 0), period = 1.1f });
        anim.clips.Add(new AnimationClip { parameter = "walk", part = "model/legr", rotation = new(25, 0, 0), period = 1.1f });
        root.AddComponent(anim);

        // a health bar over the head: a world canvas 1 m × 0.12 m
        var canvas = new SceneObject("healthcanvas");
        canvas.Transform.LocalPosition = new Vector3(0, 2.35f, 0);
        // Lets the layout work in units of 100 by 12: 100 × 0.01 = 1 and 12 × 0.01 = 0.12.
        canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        canvas.AddComponent(new Canvas { renderMode = CanvasRenderMode.WorldSpace });
        canvas.AddComponent(new RectLayout { size = new Vector2(100, 12) });
        root.AddChild(canvas);
        var bar = new SceneObject("bar");
        // Full-span anchors with zero size make the bar exactly as large as the canvas.
        bar.AddComponent(new RectLayout { anchorMin = Vector2.Zero, anchorMax = Vector2.One, size = Vector2.Zero });
        bar.AddComponent(new Image { color = new Color(0.08f, 0.06f, 0.05f, 0.9f), raycastTarget = false });
        // Starts full; DemoShamble takes the slider it finds among the root's children and moves
        // its value between 0.1 and 1.
        bar.AddComponent(new Slider { interactable = false, value = 1f });
        canvas.AddChild(bar);
        return root;
    }

    /// <summary>
    /// Position, angles in degrees and scale are relative to the parent, so a whole figure moves
    /// with its root.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, string mesh, Vector3 pos, Vector3 euler, Vector3 scale,
        string hex, bool unlit = false)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalEulerAngles = euler;
        o.Transform.LocalScale = scale;
        Color.TryParseHex(hex, out var c);
        o.AddComponent(new MeshRenderer { mesh = mesh, color = c, unlit = unlit });
        parent.AddChild(o);
        return o;
    }
}
