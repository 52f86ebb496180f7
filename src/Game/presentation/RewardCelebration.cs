using System.Globalization;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.UI;

namespace Curbside.Game.Presentation;

/// <summary>
/// The complete screen's reward moment: coins fly from the level's total to the purse, whose balance counts up as
/// they land, while confetti falls. Runs on real time each time the screen opens; every piece is made when the
/// scene is built, so the moment allocates nothing.
/// </summary>
public sealed class RewardCelebration : Component
{
    /// <summary>The label with the level's total: where the coins start and how many they are worth.</summary>
    public Text? total;
    /// <summary>The purse's balance label and its coin, where the coins land.</summary>
    public Text? purseText;
    public RectTransform? purseCoin;
    /// <summary>Layer covering the screen that the coins and the confetti move in (centre-anchored children).</summary>
    public RectTransform? layer;
    public RectTransform[] coins = [];
    public RectTransform[] confetti = [];

    private const float CoinGap = 0.07f, CoinFlight = 0.6f, StartDelay = 0.35f, ConfettiSeconds = 3.2f;
    private readonly Random _random = new(7);
    private Vector2[] _confettiVelocity = [];
    private float[] _confettiSpin = [];
    private float _t;
    private int _landed;
    private int _start, _end, _shown = int.MinValue;
    private Vector2 _from, _to;

    protected override void OnEnable()
    {
        _t = 0f;
        _landed = 0;
        _end = PreferenceStore.GetInt("TotalCash", 0);
        var reward = int.TryParse(total?.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? Math.Max(0, r) : 0;
        _start = Math.Max(0, _end - reward);
        Show(_start);
        foreach (var c in coins) c.SceneObject.SetActive(false);
        if (_confettiVelocity.Length != confetti.Length)
        {
            _confettiVelocity = new Vector2[confetti.Length];
            _confettiSpin = new float[confetti.Length];
        }
        _from = _to = Vector2.Zero;
        for (var i = 0; i < confetti.Length; i++)
        {
            confetti[i].SceneObject.SetActive(true);
            confetti[i].AnchoredPosition = new Vector2(Spread(-900f, 900f), Spread(560f, 900f));
            confetti[i].Rotation = Spread(0f, 360f);
            _confettiVelocity[i] = new Vector2(Spread(-60f, 60f), -Spread(260f, 460f));
            _confettiSpin[i] = Spread(-360f, 360f);
        }
    }

    private float Spread(float a, float b) => a + (float)_random.NextDouble() * (b - a);

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        _t += dt;
        if (_from == Vector2.Zero && _to == Vector2.Zero && _t >= StartDelay * 0.5f) (_from, _to) = (LayerPoint(total?.RectTransform), LayerPoint(purseCoin));
        FlyCoins();
        Fall(dt);
        // After the moment, the purse follows the balance (a doubled reward lands in it too).
        if (_landed >= coins.Length && _t > StartDelay + coins.Length * CoinGap + CoinFlight)
        {
            var now = PreferenceStore.GetInt("TotalCash", 0);
            if (now != _shown) Show(now);
        }
    }

    private void FlyCoins()
    {
        for (var i = 0; i < coins.Length; i++)
        {
            var k = (_t - StartDelay - i * CoinGap) / CoinFlight;
            var coin = coins[i];
            if (k <= 0f || i < _landed) continue;
            if (k >= 1f)
            {
                coin.SceneObject.SetActive(false);
                _landed = i + 1;
                Show(_start + (int)((long)(_end - _start) * _landed / coins.Length));
                if (purseCoin is not null) purseCoin.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1f);
                continue;
            }
            if (!coin.SceneObject.ActiveSelf) coin.SceneObject.SetActive(true);
            // Up and over in an arc, quicker towards the purse.
            var e = k * k * (3f - 2f * k);
            var p = Vector2.Lerp(_from, _to, e) + new Vector2(0f, MathF.Sin(k * MathF.PI) * 160f);
            coin.AnchoredPosition = p;
            var s = 1f - 0.35f * e;
            coin.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        // The purse's coin settles back after each bump.
        if (purseCoin is not null)
        {
            var scale = purseCoin.Transform.LocalScale.X;
            if (scale > 1f) scale = MathF.Max(1f, scale - Time.UnscaledDeltaTime * 2.5f);
            purseCoin.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    private void Fall(float dt)
    {
        if (_t > ConfettiSeconds + 1f) return;
        for (var i = 0; i < confetti.Length; i++)
        {
            var piece = confetti[i];
            if (!piece.SceneObject.ActiveSelf) continue;
            var v = _confettiVelocity[i];
            var sway = MathF.Sin((_t + i) * 3f) * 80f;
            piece.AnchoredPosition += new Vector2(v.X + sway, v.Y) * dt;
            piece.Rotation += _confettiSpin[i] * dt;
            if (_t > ConfettiSeconds || piece.AnchoredPosition.Y < -700f) piece.SceneObject.SetActive(false);
        }
    }

    private void Show(int value)
    {
        _shown = value;
        if (purseText is not null) purseText.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    // A UI object's centre as a position in the layer's own units, measured from the layer's centre.
    private Vector2 LayerPoint(RectTransform? rect)
    {
        if (rect is null || layer is null) return Vector2.Zero;
        var l = layer.ScreenRect;
        var units = layer.Rect;
        if (units.Width <= 0f || l.Width <= 0f) return Vector2.Zero;
        var k = units.Width / l.Width;
        var c = rect.ScreenRect.Center - l.Center;
        return new Vector2(c.X * k, -c.Y * k);
    }
}
