using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.UI;

/// <summary>
/// Builders for scene code: each makes a UI object (with its children) under a parent and returns the main
/// component, laid out at a sensible default that <see cref="UiPlacement"/> helpers change. Rounded pictures from
/// <see cref="UiSprites"/> and colours from <see cref="UiTheme"/>. Call them while a scene is built or any time later.
/// </summary>
public static class Ui
{
    /// <summary>A root canvas filling the window, scaled from 1920×1080 unless told otherwise.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0, Vector2? referenceResolution = null)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>();
        return obj.AddComponent(new Canvas { SortOrder = sortOrder, ReferenceResolution = referenceResolution ?? new Vector2(1920, 1080) });
    }

    /// <summary>An empty UI object filling its parent (a group to place other elements in).</summary>
    public static RectTransform Rect(Component parent, string name = "Rect")
    {
        var obj = new SceneObject(name, parent.Transform);
        return obj.AddComponent<RectTransform>().StretchFill();
    }

    /// <summary>A rounded panel filling its parent (flat when <paramref name="rounded"/> is false).</summary>
    public static Image Panel(Component parent, Color? color = null, string name = "Panel", bool rounded = true)
    {
        var rt = Rect(parent, name);
        return rt.SceneObject.AddComponent(new Image
        {
            Color = color ?? UiTheme.Panel,
            Sprite = rounded ? UiSprites.RoundedRect : null,
            Type = rounded ? ImageType.Sliced : ImageType.Simple,
        });
    }

    /// <summary>A picture (or flat colour when <paramref name="sprite"/> is null) of a size, centred.</summary>
    public static Image Image(Component parent, Sprite? sprite, Color? color = null, Vector2? size = null, string name = "Image")
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.AddComponent<RectTransform>().AnchorTo(AnchorPreset.Center, Vector2.Zero, size ?? new Vector2(100, 100));
        return obj.AddComponent(new Image { Sprite = sprite, Color = color ?? Color.White });
    }

    /// <summary>A label filling its parent.</summary>
    public static Text Text(Component parent, string text, float? fontSize = null, Color? color = null,
        TextAlign align = TextAlign.MiddleCenter, string name = "Text")
    {
        var rt = Rect(parent, name);
        return rt.SceneObject.AddComponent(new Text
        {
            Value = text,
            FontSize = fontSize ?? UiTheme.FontSize,
            Color = color ?? UiTheme.Text,
            Alignment = align,
        });
    }

    /// <summary>A rounded button with a label, centred, 360×100 unless sized.</summary>
    public static Button Button(Component parent, string label, Action? onClick = null, Vector2? size = null,
        Color? color = null, string? name = null, float? fontSize = null)
    {
        var obj = new SceneObject(name ?? label + " Button", parent.Transform);
        obj.AddComponent<RectTransform>().AnchorTo(AnchorPreset.Center, Vector2.Zero, size ?? new Vector2(360, 100));
        var image = obj.AddComponent(new Image { Color = color ?? UiTheme.Button, Sprite = UiSprites.RoundedRect, Type = ImageType.Sliced });
        var button = obj.AddComponent(new Button());
        button.TargetGraphic = image;
        Text(button, label, fontSize, UiTheme.ButtonText, name: "Label");
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A horizontal slider (track, fill and round handle), centred, 600×48 unless sized.</summary>
    public static Slider Slider(Component parent, float min = 0f, float max = 1f, float value = 0f, Vector2? size = null,
        string name = "Slider", bool wholeNumbers = false)
    {
        var s = size ?? new Vector2(600, 48);
        var handle = s.Y;
        var obj = new SceneObject(name, parent.Transform);
        obj.AddComponent<RectTransform>().AnchorTo(AnchorPreset.Center, Vector2.Zero, s);

        var back = Panel(obj.Transform.SceneObject.GetComponent<RectTransform>()!, UiTheme.Track, "Background");
        back.RectTransform.SetAnchors(new Vector2(0, 0.25f), new Vector2(1, 0.75f));

        var fillArea = Rect(back.RectTransform, "Fill Area").StretchFill(handle / 2, 0, handle / 2, 0);
        var fill = Panel(fillArea, UiTheme.Fill, "Fill");
        fill.RaycastTarget = false;
        fill.RectTransform.SizeDelta = new Vector2(handle, 0);

        var slideArea = Rect(obj.GetComponent<RectTransform>()!, "Handle Slide Area").StretchFill(handle / 2, 0, handle / 2, 0);
        var knobObj = new SceneObject("Handle", slideArea.Transform);
        var knobRect = knobObj.AddComponent<RectTransform>();
        knobRect.SizeDelta = new Vector2(handle, 0);
        var knob = knobObj.AddComponent(new Image { Sprite = UiSprites.Circle, Color = UiTheme.Handle });

        var slider = obj.AddComponent(new Slider());
        slider.TargetGraphic = knob;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = knobRect;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A check box with a label to its right, centred, 400×60 unless sized.</summary>
    public static Toggle Toggle(Component parent, string label, bool isOn = false, Action<bool>? onChanged = null,
        Vector2? size = null, string name = "Toggle")
    {
        var s = size ?? new Vector2(400, 60);
        var obj = new SceneObject(name, parent.Transform);
        obj.AddComponent<RectTransform>().AnchorTo(AnchorPreset.Center, Vector2.Zero, s);
        var boxObj = new SceneObject("Background", obj.Transform);
        boxObj.AddComponent<RectTransform>().AnchorTo(AnchorPreset.Left, Vector2.Zero, new Vector2(s.Y, s.Y));
        var box = boxObj.AddComponent(new Image { Sprite = UiSprites.RoundedRect, Type = ImageType.Sliced, Color = UiTheme.Field });
        var checkObj = new SceneObject("Checkmark", boxObj.Transform);
        checkObj.AddComponent<RectTransform>().StretchFill(s.Y * 0.2f, s.Y * 0.2f, s.Y * 0.2f, s.Y * 0.2f);
        var check = checkObj.AddComponent(new Image { Sprite = UiSprites.Circle, Color = UiTheme.Fill, RaycastTarget = false });
        var text = Text(obj.GetComponent<RectTransform>()!, label, null, UiTheme.Text, TextAlign.MiddleLeft, "Label");
        text.RectTransform.StretchFill(s.Y + 16, 0, 0, 0);
        text.RaycastTarget = true;
        var toggle = obj.AddComponent(new Toggle { Graphic = check });
        toggle.TargetGraphic = box;
        toggle.SetIsOnWithoutNotify(isOn);
        if (onChanged is not null) toggle.OnValueChanged.AddListener(onChanged);
        return toggle;
    }

    /// <summary>A one-line text field with a placeholder, centred, 600×90 unless sized.</summary>
    public static InputField InputField(Component parent, string placeholder = "", int characterLimit = 0, Vector2? size = null,
        string name = "InputField", float? fontSize = null)
    {
        var obj = new SceneObject(name, parent.Transform);
        var rt = obj.AddComponent<RectTransform>().AnchorTo(AnchorPreset.Center, Vector2.Zero, size ?? new Vector2(600, 90));
        var image = obj.AddComponent(new Image { Color = UiTheme.Field, Sprite = UiSprites.RoundedRect, Type = ImageType.Sliced });
        var hint = Text(rt, placeholder, fontSize, UiTheme.Placeholder, TextAlign.MiddleLeft, "Placeholder");
        hint.RectTransform.StretchFill(24, 8, 24, 8);
        var text = Text(rt, "", fontSize, UiTheme.FieldText, TextAlign.MiddleLeft, "Text");
        text.RectTransform.StretchFill(24, 8, 24, 8);
        var field = obj.AddComponent(new InputField { TextComponent = text, Placeholder = hint, CharacterLimit = characterLimit });
        field.TargetGraphic = image;
        return field;
    }

    /// <summary>
    /// A clipped, vertically scrolling view filling its parent; add items under <see cref="ScrollRect.Content"/>,
    /// whose height (<paramref name="contentHeight"/>, canvas units) sets how far it scrolls.
    /// </summary>
    public static ScrollRect ScrollView(Component parent, float contentHeight, Color? background = null, string name = "Scroll View")
    {
        var view = Panel(parent, background ?? UiTheme.Panel, name);
        view.SceneObject.AddComponent<Mask>();
        var contentObj = new SceneObject("Content", view.Transform);
        var content = contentObj.AddComponent<RectTransform>();
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, contentHeight);
        return view.SceneObject.AddComponent(new ScrollRect { Content = content, Viewport = view.RectTransform, Vertical = true });
    }
}
