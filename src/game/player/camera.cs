/*
 * Turns its own object from the mouse, then moves it along its own axes, so a frame's flight
 * already follows that frame's look.
 */
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Desktop free camera: mouse look, keyboard flight; E locks the cursor, A frees it.</summary>
public class camera : GameComponent
{
    public float turnSpeed = 4f;
    public float moveSpeed = 2f;
    public float minTurnAngle = -90f;
    public float maxTurnAngle = 90f;
    private float rotX;

    protected override void tick()
    {
        var input = Input;
        // Pitch is held in rotX, so a pitch set on the transform elsewhere is overwritten;
        // clamping the sum stores no excess: 89 plus 3 stays at 90.
        rotX = Math.Clamp(rotX + input.GetAxis("Mouse Y") * turnSpeed, minTurnAngle, maxTurnAngle);
        float yaw = Transform.EulerAngles.Y + input.GetAxis("Mouse X") * turnSpeed;
        Transform.EulerAngles = new System.Numerics.Vector3(-rotX, yaw, 0f);

        float dt = Time.Delta;
        Transform.Translate(new System.Numerics.Vector3(
            input.GetAxis("Horizontal") * moveSpeed * dt, 0f, input.GetAxis("Vertical") * moveSpeed * dt));

        if (input.GetKeyDown("E")) input.CursorLocked = true;
        if (input.GetKeyDown("A")) input.CursorLocked = false;
    }
}
