/*
 * Lets an automatic player loose on a canvas of buttons and checks which ones it manages to press.
 * Each button reports to its own Recorder, so presses can be told apart by name. The monkey acts
 * before each frame and the frame then handles its input, so the two calls must stay in that
 * order.
 */
using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Hosting;

public class MonkeyTests
{
    /// <summary>
    /// Buttons are 160 by 80 and the callers place them at least 200 apart, so no two overlap and a
    /// press lands on one at most.
    /// </summary>
    private static SceneObject Button(SceneObject canvas, string name, Vector2 pos, Recorder rec, string hotkey = null, bool interactable = true)
    {
        var b = Obj.ImageEl(canvas, name, Obj.Centre, new Vector2(160, 80), pos);
        b.AddComponent(new Button
        {
            hotkey = hotkey,
            interactable = interactable,
            onDown = { new OperationBinding { target = rec.Owner, component = nameof(Recorder), operation = nameof(Recorder.down) } },
        });
        return b;
    }

    [Fact]
    public void It_presses_what_shows_and_takes_presses_and_finds_buttons_that_appear()
    {
        var recs = new Dictionary<string, Recorder>();
        // Assigned inside the scene callback and used after it, so the callback must have run
        // before frame 750.
        SceneObject late = null;
        var rt = CodeSceneCatalog.Start(s =>
        {
            var canvas = Obj.Canvas();
            s.Stage(canvas);
            foreach (var n in new[] { "shown", "keyed", "hidden", "dead", "late" })
            {
                var holder = Obj.With<Recorder>(n + "rec");
                s.Stage(holder);
                recs[n] = holder.GetComponent<Recorder>();
            }
            Button(canvas, "shown", new Vector2(-300, 0), recs["shown"]);
            Button(canvas, "keyed", new Vector2(-100, 0), recs["keyed"], hotkey: "K");
            Button(canvas, "hidden", new Vector2(100, 0), recs["hidden"]).SetActive(false);
            Button(canvas, "dead", new Vector2(300, 0), recs["dead"], interactable: false);
            late = Button(canvas, "late", new Vector2(0, 200), recs["late"]);
            late.SetActive(false);
        });
        var monkey = new Monkey(3);
        for (int i = 0; i < 1500; i++)
        {
            // Appears halfway, leaving the monkey 750 frames to notice a button that was inactive
            // at the start.
            if (i == 750) late.SetActive(true);
            monkey.BeforeFrame(rt);
            rt.Frame(Clock.StandardFrameDelta);
        }
        Assert.NotEmpty(recs["shown"].calls);
        Assert.NotEmpty(recs["keyed"].calls);
        Assert.NotEmpty(recs["late"].calls);
        Assert.Empty(recs["hidden"].calls);
        Assert.Empty(recs["dead"].calls);
        Assert.True(monkey.Hotkeys > 0 && monkey.Drags > 0);

        // a button made rarer is hardly chosen any more
        int before = recs["shown"].calls.Count;
        for (int k = 0; k < 3; k++) monkey.MakeRarer("Canvas/shown");
        // Empties the recorders so that the comparison below counts only the second run.
        foreach (var r in recs.Values) r.Clear();
        for (int i = 0; i < 1500; i++) { monkey.BeforeFrame(rt); rt.Frame(Clock.StandardFrameDelta); }
        // The comparison is strict, so it also fails if the other button was never pressed: 5
        // presses here need at least 51 there.
        Assert.True(recs["shown"].calls.Count * 10 < recs["late"].calls.Count, $"{recs["shown"].calls.Count} presses of the rarer button, {recs["late"].calls.Count} of another");
    }
}
