using NineCalls.Engine;

namespace NineCalls.Game.Shell;

/// <summary>On the tap-to-continue screen a key (Enter, Space, or a gamepad's A or Start) counts as the tap.</summary>
public class TapToContinueKeys : Behaviour
{
    public TaptoContinue? tap;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space)
            || Input.GetKeyDown(KeyCode.JoystickButton0) || Input.GetKeyDown(KeyCode.JoystickStart))
            tap!.LoadMenu();
    }
}
