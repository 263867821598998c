using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Keeps a flat backdrop in front of a perspective camera filling the view, with a margin: at creation and after
/// every frame's updates, so a zoom in that frame is already covered when it is drawn.
/// </summary>
public sealed class SceneBackgroundFitter : Behaviour
{
    public Camera? targetCamera;
    public float padding = 1.05f;

    protected override void Awake() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        var cam = targetCamera is { IsDestroyed: false } set ? set : GetComponentInParent<Camera>() ?? Camera.MainOf(World);
        if (cam is null || cam.Orthographic) return;
        var distance = MathF.Abs(Transform.LocalPosition.Z);
        if (BackdropFit.Scale(cam.FieldOfView, cam.Aspect, distance, padding) is { } scale) Transform.LocalScale = scale;
    }
}
