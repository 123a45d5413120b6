/*
 * Moves the controller twice per frame, first by input along the world axes, then by a velocity
 * that gravity builds up between frames.
 */
using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>A keyboard-driven character controller with gravity and jumping.</summary>
public class fixedmove : GameComponent
{
    public CharacterController controller;
    public Vector3 playerVelocity;
    public bool groundedPlayer;
    public float playerSpeed = 2f;
    public float jumpHeight = 1f;
    public float gravityValue = -9.81f;

    protected override void tick()
    {
        groundedPlayer = controller.isGrounded;
        // Without this reset the falling speed would keep growing while standing.
        if (groundedPlayer && playerVelocity.Y < 0f) playerVelocity.Y = 0f;

        var input = Input;
        float dt = Time.Delta;
        var m = new Vector3(input.GetAxis("Horizontal"), 0f, input.GetAxis("Vertical"));
        controller.Move(m * dt * playerSpeed);

        if (m != Vector3.Zero) Transform.Rotation = Rotations.LookRotation(m);

        // With the defaults the take-off speed is sqrt(1 * -3 * -9.81), about 5.42; a positive
        // jumpHeight needs a negative gravityValue for a real root.
        if (input.GetButtonDown("Jump") && groundedPlayer)
            playerVelocity.Y += MathF.Sqrt(jumpHeight * -3f * gravityValue);

        playerVelocity.Y += gravityValue * dt;
        controller.Move(playerVelocity * dt);
    }
}
