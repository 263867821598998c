using System.Numerics;
using PetRoom.Engine;
using Raylib_cs;

namespace PetRoom.Desktop;

/// <summary>
/// While the scene's "loading" object is active: its panel colour over the whole window and a caption in
/// the corner (the label under the object, else "加载中…"), both faded by the object's opacity group.
/// Stands in until the screen UI is drawn.
/// </summary>
internal sealed class LoadingOverlay
{
    public const string ObjectName = "loading";
    public const string DefaultCaption = "加载中…";
    public const float CaptionSize = 28f;
    private const int LookEveryFrames = 60;

    private static readonly PetRoom.Engine.Color PanelColor = new(0.094f, 0.063f, 0.047f, 0.38f);
    private static readonly PetRoom.Engine.Color CaptionColor = new(1f, 0.96f, 0.9f);

    private GameObject? _target;
    private Label? _label;
    private PetRoom.Engine.Image? _image;
    private CanvasGroup? _group;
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
            _image = _target.GetComponent<PetRoom.Engine.Image>();
        }
        if (!_target.ActiveInHierarchy) return;
        // The fade adds its opacity group later, so look for it until it is there.
        if (_group is null || _group.IsDestroyed) _group = _target.GetComponent<CanvasGroup>();
        var alpha = _group?.alpha ?? 1f;
        if (alpha <= 0f) return;

        var caption = _label is { IsDestroyed: false } label && !string.IsNullOrEmpty(label.text) ? label.text : DefaultCaption;
        var panel = _image is { IsDestroyed: false } panelImage ? panelImage.color : PanelColor;
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(panel.R8, panel.G8, panel.B8, (byte)MathF.Round(panel.A8 * MathX.Clamp01(alpha))));
        var w = text.Measure.MeasureWidth(caption, CaptionSize);
        var h = text.Measure.LineHeight(CaptionSize);
        text.Draw(caption, new Vector2(width - w - 32f, height - h - 24f), CaptionSize, CaptionColor.WithAlpha(alpha));
    }
}
