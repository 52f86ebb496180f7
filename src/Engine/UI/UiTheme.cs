using Curbside.Engine.Core;

namespace Curbside.Engine.UI;

/// <summary>Default colours and sizes the <see cref="Ui"/> builders use; scene code may change them before building.</summary>
public static class UiTheme
{
    public static Color Panel { get; } = new(0.11f, 0.13f, 0.17f, 0.94f);
    public static Color Button { get; } = new(0.98f, 0.72f, 0.15f);
    public static Color ButtonText { get; } = new(0.12f, 0.1f, 0.08f);
    public static Color Text { get; } = new(0.96f, 0.96f, 0.96f);
    public static Color Track { get; } = new(0.2f, 0.22f, 0.27f);
    public static Color Fill { get; } = new(0.36f, 0.8f, 0.35f);
    public static Color Handle { get; } = Color.White;
    public static Color Field { get; } = new(0.95f, 0.95f, 0.97f);
    public static Color FieldText { get; } = new(0.1f, 0.1f, 0.12f);
    public static Color Placeholder { get; } = new(0.45f, 0.45f, 0.5f);

    /// <summary>Label size in canvas units (1080 canvas units per screen height at the reference resolution).</summary>
    public static float FontSize { get; } = 40f;
}
