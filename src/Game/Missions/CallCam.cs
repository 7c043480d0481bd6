using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Missions;

/// <summary>A cut-scene camera that glides through its mounts in order and widens its view while it moves fast.</summary>
public class CallCam : Behaviour
{
    public float speedFactor = 0.1f;
    public float zoomFactor = 1f;
    public Transform[] currentMount = Array.Empty<Transform>();
    public int currentMountNum;
    public Camera? cameraComp;
    public Transform? target;
    Vector3 lastPosition;

    /// <summary>Closer than this to a mount, the camera heads for the next one.</summary>
    const float MountReachedDistance = 8f;
    const float BaseFieldOfView = 60f;

    protected override void Start()
    {
        currentMountNum = 0;
        lastPosition = transform.position;
    }

    protected override void Update()
    {
        var mount = currentMount[currentMountNum];
        var pos = Vector3.Lerp(transform.position, mount.position, speedFactor);
        var rot = Quaternion.Slerp(transform.rotation, mount.rotation, speedFactor);
        transform.SetPositionAndRotation(pos, rot);
        cameraComp!.fieldOfView = BaseFieldOfView + Vector3.Distance(pos, lastPosition) * zoomFactor;
        lastPosition = pos;
        if (Vector3.Distance(pos, mount.position) < MountReachedDistance) setMount(mount);
    }

    public void setMount(Transform newMount)
    {
        if (currentMountNum < currentMount.Length - 1) currentMountNum++;
    }
}
