using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The door prize: 3 to 9 brains drawn when it first runs, claimed or doubled on its panel, then
/// thrown out as brain pickups one at a time, at most one every quarter of a second.
/// </summary>
public class doorprize : GameComponent
{
    public SceneObject brainobj;
    public SceneObject spawnpoint;
    public float brainsprize;
    public TextLabel brainsprizeui;
    public bool generate;
    public SceneObject claimpanel;
    public bool pew;
    public float pewtimer;
    public SceneObject claimbtnui;
    public bool antidoubling;
    public bool doubl;

    protected override void begin()
    {
        brainsprize = Random.Range(3, 9);
    }

    protected override void physicsTick()
    {
        pewtimer += Time.Delta;
        if (pewtimer > 0.25f)
        {
            pewtimer = 0f;
            pew = true;
        }
    }

    protected override void tick()
    {
        if (doubl) generate = true;
        // 7, 8 or 9 can only be doubled or closed
        if (brainsprize > 6f) claimbtnui.SetActive(false);
        brainsprizeui.SetNumber(brainsprize, NumberForm.General, "you've earned ", " Brains by opening this door");
        if (generate && brainsprize > 0f && pew)
        {
            var at = spawnpoint.Transform;
            Instantiate(brainobj, at.Position, at.LocalRotation);
            pew = false;
            brainsprize -= 1f;
        }
    }

    public void claimbtn()
    {
        generate = true;
        claimpanel.SetActive(false);
    }

    public void doublebtn()
    {
        if (antidoubling) return;
        brainsprize *= 2f;
        antidoubling = true;
        claimpanel.SetActive(false);
        doubl = true;
    }

    public void closebtn() => claimpanel.SetActive(false);
}
