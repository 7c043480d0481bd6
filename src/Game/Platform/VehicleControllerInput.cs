/*
 * Merges the player's controls, or takes the values stored by SetAutopilotInput, into the four
 * values FixedUpdate drives with on each physics step.
 */
using NineCalls.Engine;

namespace NineCalls.Game.Platform;

public sealed partial class VehicleController
{
    /// <summary>The step's driving input: the autopilot's while it drives, else the player's on-screen buttons, keys and gamepad together.</summary>
    void ReadInput(out float throttle, out float steer, out bool handbrake, out bool reset)
    {
        // Read before the autopilot branch, so a reset works while the autopilot drives; a held
        // button counts once, on the step its hold begins.
        reset = Input.GetKeyDown(KeyCode.R) || Input.GetKeyDown(KeyCode.JoystickButton3) || (Held(ResetButton) && !resetHeld);
        resetHeld = Held(ResetButton);
        if (autopilotActive)
        {
            throttle = autoThrottle;
            steer = autoSteer;
            handbrake = autoHandbrake;
            return;
        }
        throttle = Input.GetAxis("Vertical");
        steer = Input.GetAxis("Horizontal");
        // Sources add up before the clamp: gas and brake together cancel to 0, and axis 0.6 plus
        // gas makes 1.6, cut to 1.
        if (Held(ThrottleButton)) throttle += 1f;
        if (Held(BrakeButton)) throttle -= 1f;
        if (Held(RightButton)) steer += 1f;
        if (Held(LeftButton)) steer -= 1f;
        throttle = Math.Clamp(throttle, -1f, 1f);
        steer = Math.Clamp(steer, -1f, 1f);
        handbrake = Input.GetKey(KeyCode.Space) || Input.GetKey(KeyCode.JoystickButton2) || Held(HandbrakeButton);
    }

    bool resetHeld;

    static bool Held(Button? b) => b != null && b.isHeld && b.interactable;
}
