/*
 * Builds the speech bubble's object tree on demand and stores the parts that the reveal and
 * placement code update later. EnsureCreated runs from Awake and again through SetSpeaking, so a
 * tree that was destroyed in between is rebuilt before text is shown. A build sizes, scales and
 * positions the panel, fills it through CreateBubblePicture and then CreateTextArea, and leaves
 * the root inactive. The picture uses the cleaned fill and outline sprites, or the raw sprite when
 * those cannot be made.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// The bubble's interface, built once: canvas root, panel, bubble picture and the text area with its label.
public sealed partial class PetSpeechBubble3D
{
    private const int CanvasSortingOrder = 20;
    private const float CanvasDynamicPixelsPerUnit = 10f;
    private const float RawSpritePixelsPerUnit = 100f;

    /// <summary>Builds the bubble when it does not exist yet; either way the text background becomes transparent.</summary>
    private void EnsureCreated()
    {
        textBackgroundColor = Color.Clear;
        // The reference can outlive its object, so a destroyed root counts as missing and the
        // build below replaces the stale fields.
        if (bubbleRoot is not null && !bubbleRoot.IsDestroyed)
        {
            if (textBackgroundImage is not null) textBackgroundImage.color = textBackgroundColor;
            return;
        }

        bubbleRoot = new GameObject(RootName, World);
        bubbleRoot.Transform.SetParent(Transform, worldPositionStays: false);
        bubbleRoot.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        bubbleRoot.AddComponent<UIRect>();
        canvas = bubbleRoot.AddComponent<Canvas>();
        canvas.renderMode = useScreenSpaceOverlay ? CanvasRenderMode.ScreenSpaceOverlay : CanvasRenderMode.WorldSpace;
        canvas.sortingOrder = CanvasSortingOrder;
        bubbleRoot.AddComponent<CanvasScaler>().dynamicPixelsPerUnit = CanvasDynamicPixelsPerUnit;

        var panelObject = NewChild(PanelName, bubbleRoot.Transform);
        bubblePanel = panelObject.AddComponent<UIRect>();
        bubblePanel.sizeDelta = bubbleSize;
        // The pivot is the point of the panel that lands on the pet's anchor. With the defaults,
        // (0.32, 0.12) of 520 x 355 lies 166.4 from the left edge and 42.6 from the bottom.
        bubblePanel.pivot = new Vector2(MathX.Clamp01(tailAnchorNormalized.X), MathX.Clamp01(tailAnchorNormalized.Y));
        // Overlay mode scales the panel, world mode the root. Either way size, pivot and scale
        // come before the first placement, because ClampToScreen reads the pivot and LossyScale.
        panelObject.Transform.LocalScale = Vector3.One * (useScreenSpaceOverlay ? overlayScale : 1f);
        if (useScreenSpaceOverlay)
        {
            UpdateOverlayBubblePosition();
        }
        else
        {
            bubbleRoot.Transform.LocalScale = Vector3.One * worldScale;
            UpdateWorldBubblePosition();
        }

        CreateBubblePicture(panelObject.Transform);
        CreateTextArea(panelObject.Transform);
        // SetSpeaking(true) activates the root again.
        bubbleRoot.SetActive(false);
    }

    private void CreateBubblePicture(Transform panel)
    {
        var rawSprite = LoadRawSprite(out var rawTexture);
        // Fails when the texture is missing or unreadable, or no bubble region is found. Sprites
        // cached by an earlier build are returned without looking at the texture.
        if (TryCreateCleanBubbleSprites(rawTexture, out var fill, out var outline))
        {
            whiteFillImage = NewFullSizeImage(WhiteFillName, panel, fill, bubbleFillColor);
            backgroundImage = NewFullSizeImage(OutlineName, panel, outline, Color.White);
            return;
        }

        Log.Warning($"[PetSpeechBubble3D] Failed to create clean bubble sprites from {bubbleResourcePath}; using the raw sprite instead.");
        // The engine's images have no outline effect; the raw picture is shown as it is.
        backgroundImage = NewFullSizeImage(BackgroundName, panel, rawSprite, bubbleFillColor);
        // Drops a reference left by an earlier tree, since this variant has no separate fill.
        whiteFillImage = null;
    }

    /// <summary>The bubble image as a sprite: loaded as one, or made from its texture over the whole rectangle.</summary>
    private Sprite? LoadRawSprite(out Texture2D? texture)
    {
        texture = null;
        if (string.IsNullOrWhiteSpace(bubbleResourcePath)) return null;
        var sprite = World.Assets.Load<Sprite>(bubbleResourcePath);
        texture = sprite?.Texture ?? World.Assets.Load<Texture2D>(bubbleResourcePath);
        // Returns the loaded sprite, or null when the path yields neither asset; only a bare
        // texture goes on to be wrapped.
        if (sprite is not null || texture is null) return sprite;
        return Sprite.Create(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), RawSpritePixelsPerUnit);
    }

    private Image NewFullSizeImage(string name, Transform parent, Sprite? sprite, Color color)
    {
        var go = NewChild(name, parent);
        go.AddComponent<UIRect>().Stretch();
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    private void CreateTextArea(Transform panel)
    {
        var area = NewChild(TextAreaName, panel);
        var areaRect = area.AddComponent<UIRect>();
        textBackgroundImage = area.AddComponent<Image>();
        textBackgroundImage.color = textBackgroundColor;
        ApplyTextSafeArea(areaRect);

        var labelObject = NewChild(TextLabelName, area.Transform);
        labelObject.AddComponent<UIRect>().Stretch();
        var label = labelObject.AddComponent<Label>();
        label.text = string.Empty;
        label.font = ResolveLegacyFont();
        label.fontSize = fontSize;
        label.color = textColor;
        label.alignment = TextAnchor.MiddleCenter;
        // RefreshVisibleText has already inserted line breaks by measured width and cut the text
        // to the last maxVisibleLines lines, so these modes only catch what still does not fit.
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.verticalOverflow = VerticalWrapMode.Truncate;
        label.resizeTextForBestFit = false;
        // Keeps the minimum from exceeding the maximum: a fontSize of 18 with a minFontSize of 20
        // gives 18 for both.
        label.resizeTextMinSize = Math.Min(minFontSize, fontSize);
        label.resizeTextMaxSize = fontSize;
        legacyTextField = label;
    }

    /// <summary>Places the text area inside the bubble: a normalised rectangle of it, or the bubble minus padding.</summary>
    private void ApplyTextSafeArea(UIRect area)
    {
        var placement = useNormalizedTextSafeArea
            ? TextSafeArea.Normalized(textSafeAreaNormalized, bubbleSize)
            : TextSafeArea.Padded(textPadding, bubbleSize);
        area.pivot = new Vector2(0.5f, 0.5f);
        // Both anchors share one point, so sizeDelta below is the area's full size and not a
        // margin around a stretched rectangle.
        area.anchorMin = area.anchorMax = placement.Anchor;
        area.anchoredPosition = placement.AnchoredPosition;
        area.sizeDelta = placement.Size;
    }

    /// <summary>The first installed system font of the fallback list, else the built-in default.</summary>
    private Font ResolveLegacyFont()
    {
        if (systemFontFallbackNames is not null)
        {
            foreach (var name in systemFontFallbackNames)
            {
                if (string.IsNullOrWhiteSpace(name)) continue;
                // A font that cannot be created gives null, and the search moves on to the next
                // name.
                if (Font.CreateFromSystemFont(name) is { } font) return font;
            }
        }
        return Font.Default;
    }

    private GameObject NewChild(string name, Transform parent)
    {
        var go = new GameObject(name, World);
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }
}
