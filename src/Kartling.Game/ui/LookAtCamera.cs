using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Turns its object to face the way the game camera faces, optionally following another object.</summary>
public sealed class LookAtCamera : Component
{
    public Transform? stuckTo;
    public Camera? targetCamera;

    protected override void OnEnable()
    {
        if (GameManager.HasInstance) targetCamera = GameManager.instance.GetGameCamera();
    }

    protected override void LateUpdate()
    {
        if (targetCamera == null) return;
        var rot = targetCamera.transform.rotation;
        transform.rotation = VecMath.LookRotation(Vector3.Transform(VecMath.Forward, rot), Vector3.Transform(VecMath.Up, rot));
        if (stuckTo != null) transform.position = stuckTo.position;
    }
}
