using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Content;

/// <summary>Small white icons drawn once at start-up and tinted by the HUD: pause bars, a play triangle, the skip
/// marks and the turn cue's arrows.</summary>
public static class HudIcons
{
    private const int Size = 64;
    private static readonly Lazy<Sprite> PauseIcon = new(() => Make("icon-pause", (x, y) =>
        y is >= 12 and < 52 && (x is >= 16 and < 28 || x is >= 36 and < 48)));
    private static readonly Lazy<Sprite> PlayIcon = new(() => Make("icon-play", (x, y) =>
    {
        // A triangle pointing right, its left edge at x = 18.
        var dy = MathF.Abs(y + 0.5f - Size / 2f);
        return x >= 18 && x < 50 && dy <= (50 - x) * 0.6f;
    }));

    // Two triangles and a bar: skip to the previous or the next track.
    private static readonly Lazy<Sprite> PreviousIcon = new(() => Make("icon-previous", (x, y) => Skip(Size - 1 - x, y)));
    private static readonly Lazy<Sprite> NextIcon = new(() => Make("icon-next", Skip));

    private static bool Skip(int x, int y)
    {
        var dy = MathF.Abs(y + 0.5f - Size / 2f);
        return y is >= 16 and < 48 && (x is >= 46 and < 52 || (x >= 10 && x < 28 && dy <= (28 - x) * 0.9f) || (x >= 28 && x < 46 && dy <= (46 - x) * 0.9f));
    }

    public static Sprite Previous => PreviousIcon.Value;
    public static Sprite Next => NextIcon.Value;

    private static readonly Lazy<Sprite> TurnRightIcon = new(() => Make("icon-turn-right", (x, y) => TurnArrow(x, y)));
    private static readonly Lazy<Sprite> TurnLeftIcon = new(() => Make("icon-turn-left", (x, y) => TurnArrow(Size - 1 - x, y)));
    private static readonly Lazy<Sprite> AheadIcon = new(() => Make("icon-ahead", (x, y) =>
    {
        var head = y >= 6 && y < 30 && MathF.Abs(x + 0.5f - Size / 2f) <= (y - 6) * 0.9f;
        return head || (y >= 28 && y < 60 && x >= 26 && x < 38);
    }));

    // A road-sign turn: a shaft up from the bottom that bends to the right into an arrowhead.
    private static bool TurnArrow(int x, int y)
    {
        var shaft = x >= 14 && x < 26 && y >= 26 && y < 60;
        var arm = y >= 20 && y < 32 && x >= 14 && x < 44;
        var head = x >= 40 && x < 60 && MathF.Abs(y + 0.5f - 26f) <= (60 - x) * 0.85f;
        return shaft || arm || head;
    }

    public static Sprite TurnRight => TurnRightIcon.Value;
    public static Sprite TurnLeft => TurnLeftIcon.Value;
    public static Sprite Ahead => AheadIcon.Value;
    public static Sprite Pause => PauseIcon.Value;
    public static Sprite Play => PlayIcon.Value;

    private static Sprite Make(string name, Func<int, int, bool> inside)
    {
        var picture = Picture.Later(name, Size, Size, (x, y) => inside(x, y) ? Color.White : Color.Clear);
        return new Sprite(name, picture);
    }
}
