using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// Photo mode on a key: play → free flight (the desktop free camera) → a walk on foot with the
/// keyboard character controller → play. The game keeps running; the player's on-screen controls,
/// the other buttons with hotkeys and the walking are held meanwhile, so a key has one meaning:
/// the keys steer only the photo camera (Space jumps on foot and does not fire, E does not board).
/// </summary>
public class PhotoMode : GameComponent
{
    public string key = "P";
    public Camera playcamera;
    public Camera flycamera;
    public Camera walkcamera;
    public SceneObject walker;
    public SceneObject player;
    public SceneObject controls;
    /// <summary>Further interface with hotkeyed buttons (the cart and lever buttons), hidden with the controls.</summary>
    public SceneObject hud;
    /// <summary>The player's walking, held while the keys steer the photo camera.</summary>
    public movement walk;
    /// <summary>0 play, 1 free flight, 2 on foot.</summary>
    public int mode;

    private playerhealth health;
    private bool sawDeath;

    protected override void begin() => health = player != null ? player.GetComponent<playerhealth>() : null;

    protected override void tick()
    {
        // A death in photo mode brings play back once: the death panels sit under the hidden
        // controls' layer and want the cursor, which a locked free flight keeps captured.
        if (!sawDeath && health != null && health.dead)
        {
            sawDeath = true;
            if (mode != 0) { mode = 0; FreeCursor(); Switch(); }
        }
        if (!Input.GetKeyDown(key)) return;
        mode = (mode + 1) % 3;
        Switch();
    }

    private void Switch()
    {
        if (mode == 1)
        {
            var from = playcamera.Transform;
            var fly = flycamera.Owner;
            fly.Transform.Position = from.Position;
            fly.Transform.Rotation = Rotations.Euler(0f, from.EulerAngles.Y, 0f);
            fly.SetActive(true);
            controls.SetActive(false);
            hud?.SetActive(false);
            // the desktop keeps feeding the movement stick from the keys, so stop the walking itself
            walk.enabled = false;
            walk.rb.velocity = System.Numerics.Vector3.Zero;
            // its last step's input drives the walking pose: the player stands still in view
            walk.ar = 0f;
            walk.ae = 0f;
            Use(flycamera);
        }
        else if (mode == 2)
        {
            flycamera.Owner.SetActive(false);
            FreeCursor();
            walker.Transform.Position = player.Transform.Position + new System.Numerics.Vector3(0f, 0.1f, 0f);
            walker.Transform.Rotation = player.Transform.Rotation;
            walker.SetActive(true);
            Use(walkcamera);
        }
        else
        {
            walker.SetActive(false);
            controls.SetActive(true);
            hud?.SetActive(true);
            walk.enabled = true;
            Use(playcamera);
        }
    }

    // a scene that ends in free flight (restart or menu from the pause panel) ends the flight too
    protected override void destroyed()
    {
        if (mode == 1) FreeCursor();
    }

    // The free camera's E locks the cursor and only its A frees it; the lock outlives the flight
    // (and the scene), so play and the menu would be left with no cursor to click their buttons.
    private void FreeCursor() => Input.CursorLocked = false;

    private void Use(Camera c)
    {
        playcamera.main = c == playcamera;
        flycamera.main = c == flycamera;
        walkcamera.main = c == walkcamera;
    }
}
