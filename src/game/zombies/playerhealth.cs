using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>The player's health on "Player": the HP label and, at 0 or less, the death panels.</summary>
public class playerhealth : GameComponent
{
    public float health;
    public TextLabel healthtxt;
    public SceneObject deadpanel;
    public SceneObject respawnpanel;
    public SceneObject allscorepanel;
    public bool dead;

    private float shownHealth = float.NaN;

    // the label's texts by value: a crowd's blows take the health through the same few values
    // again and again, so each text is built once
    private static readonly Dictionary<float, string> texts = new();

    private static string HealthText(float health)
    {
        if (texts.TryGetValue(health, out var s)) return s;
        s = "HP" + NumberFormat.General(health);
        if (texts.Count < 256) texts[health] = s;
        return s;
    }

    protected override void tick()
    {
        if (health != shownHealth)
        {
            // a last blow takes the health below 0; the label stops at 0
            healthtxt.text = HealthText(health > 0f ? health : 0f);
            shownHealth = health;
        }

        if (health <= 0f)
        {
            deadpanel.SetActive(true);
            if (!dead)
            {
                respawnpanel.SetActive(true);
                dead = true;
            }
        }
    }

    /// <summary>The respawn panel's restart button; it does nothing.</summary>
    public void restartbtn() { }

    public void nothanks()
    {
        respawnpanel.SetActive(false);
        allscorepanel.SetActive(true);
    }
}
