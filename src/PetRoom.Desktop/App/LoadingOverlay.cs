using System.Numerics;
using PetRoom.Engine;
using Raylib_cs;

namespace PetRoom.Desktop;

/// <summary>
/// While the scene's "loading" object is active: a translucent panel over the whole window and a caption
/// in the corner (the label under the object, else "加载中…"). Stands in until the screen UI is drawn.
/// </summary>
internal sealed class LoadingOverlay
{
    public const string ObjectName = "loading";
    public const string DefaultCaption = "加载中…";
    public const float CaptionSize = 28f;
    private const int LookEveryFrames = 60;

    private static readonly Raylib_cs.Color Panel = new(24, 16, 12, 96);
    private static readonly PetRoom.Engine.Color CaptionColor = new(1f, 0.96f, 0.9f);

    private GameObject? _target;
    private Label? _label;
    private int _framesUntilLook;

    public void Draw(World world, TextDrawer text, int width, int height)
    {
        if (_target is null || _target.IsDestroyed)
        {
            _target = null;
            if (_framesUntilLook-- > 0) return;
            _framesUntilLook = LookEveryFrames;
            _target = world.FindIncludingInactive(ObjectName);
            if (_target is null) return;
            // Looked up once: walking the children every frame would allocate their enumerators.
            _label = _target.GetComponentInChildren<Label>(includeInactive: true);
        }
        if (!_target.ActiveInHierarchy) return;

        var caption = _label is { IsDestroyed: false } label && !string.IsNullOrEmpty(label.text) ? label.text : DefaultCaption;
        Raylib.DrawRectangle(0, 0, width, height, Panel);
        var w = text.Measure.MeasureWidth(caption, CaptionSize);
        var h = text.Measure.LineHeight(CaptionSize);
        text.Draw(caption, new Vector2(width - w - 32f, height - h - 24f), CaptionSize, CaptionColor);
    }
}
