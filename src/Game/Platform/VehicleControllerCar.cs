/*
 * Builds the car from CarFactory's rig, copies the rig's wheels, wheel meshes and lights into a
 * new controller, hangs two sound sources under the car, and attaches the controller last. The
 * controller's button fields stay unset here; VehicleControllerControls.Build fills them on the
 * controller that this returns.
 */
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Content;

namespace NineCalls.Game.Platform;

/// <summary>Makes the player's car: the shared car rig, tagged "Player", with a <see cref="VehicleController"/>, its engine
/// sound and its crash sound. Episode scenes add their controller to the returned object.</summary>
public static class PlayerCar
{
    public static readonly Vector4 DefaultPaint = new(0.85f, 0.16f, 0.12f, 1);

    public static VehicleController Build(Vector3 position, float yaw, Vector4? paint = null, string name = "PlayerCar")
    {
        var rig = CarFactory.Build(name, position, yaw, paint ?? DefaultPaint);
        var car = rig.Root;
        car.tag = "Player";
        var vc = new VehicleController
        {
            wheelFL = rig.WheelFL, wheelFR = rig.WheelFR, wheelRL = rig.WheelRL, wheelRR = rig.WheelRR,
            wheelFLMesh = rig.MeshFL, wheelFRMesh = rig.MeshFR, wheelRLMesh = rig.MeshRL, wheelRRMesh = rig.MeshRR,
            headLights = rig.HeadLights, brakeLights = rig.BrakeLights,
        };

        var engine = new GameObject("EngineSound");
        engine.transform.SetParent(car.transform, false);
        var engineAudio = engine.AddComponent<AudioSource>();
        engineAudio.clip = SoundSynth.EngineLoop();
        engineAudio.loop = true;
        engineAudio.volume = 0.35f;
        engineAudio.playOnAwake = true;
        vc.engineAudio = engineAudio;

        var crash = new GameObject("CrashSound");
        crash.transform.SetParent(car.transform, false);
        var crashAudio = crash.AddComponent<AudioSource>();
        crashAudio.clip = SoundSynth.Crash();
        // Stays silent until OnCollisionEnter plays its clip with PlayOneShot.
        crashAudio.playOnAwake = false;
        crashAudio.volume = 0.8f;
        vc.crashAudio = crashAudio;

        // Attached only after its fields are filled, because VehicleController.Start plays
        // engineAudio only if the source and its clip are already there.
        car.AddComponent(vc);
        return vc;
    }
}
