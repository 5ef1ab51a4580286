using System.Numerics;
using Cubrio.Game.Screens;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Board;

/// <summary>
/// Makes a clear feel like one: every vanishing block bursts into a few chips, a clear of two lines or a run of
/// clearing drops (the combo) earns a praise word that grows with it, three lines or more a short shake of the view.
/// It only watches the board and draws, so no score or event changes. With reduced motion the chips and the shake
/// stay off and the praise stands still. Chips, word and shake are one simulation stepped each frame over a fixed
/// pool, so a clear allocates nothing.
/// </summary>
public sealed class ClearFeedback : Component
{
    public const int ChipsPerBlock = 4;

    private const float ChipLife = 0.5f;
    private const float ChipGravity = -11f;
    private const float PraiseIn = 0.18f;
    private const float PraiseHold = 0.55f;
    private const float PraiseOut = 0.3f;
    private const float PraiseRise = 0.6f;
    /// <summary>A letter's mean width against the line height, for keeping a word inside the board.</summary>
    private const string ComboLabel = "COMBO \u00D7";

    private const float PraiseEm = 0.62f;
    private const float PraiseMaxWidth = 7.6f;
    private const float ShakeSeconds = 0.32f;
    private const float ShakeAmplitude = 0.13f;

    /// <summary>The chips' pool: created once, hidden while idle.</summary>
    public SpriteRenderer[] chips = [];
    public WorldText praise = null!;

    /// <summary>The combo's line under the praise word ("COMBO ×3").</summary>
    public WorldText comboText = null!;

    /// <summary>The glint among each block's chips; the others are small copies of the block itself.</summary>
    public Sprite? sparkle;

    private Cubrio_Grid _grid = null!;
    private Vector2[] _velocity = [];
    private float[] _age = [];
    private float[] _size = [];
    private int _next;
    private uint _noise = 0x9E3779B9u;

    private float _praiseAge = -1f;
    private Vector2 _praiseAt;
    private float _praiseScale = 1f;
    private Color _praiseColour = Color.White;
    private bool _praiseStill;
    private float _shakeAge = -1f;
    private Vector2 _shakeBase;
    private Vector2 _shakeOffset;

    /// <summary>The praise word on show, or null.</summary>
    public string? PraiseShown => _praiseAge >= 0f ? praise.Text.ToString() : null;

    /// <summary>The combo's line on show, or null.</summary>
    public string? ComboShown => _praiseAge >= 0f && comboText.Visible ? comboText.Text.ToString() : null;

    /// <summary>Clearing drops in a row in this game, the last one included; a drop that clears nothing ends the run.</summary>
    public int Combo { get; private set; }

    /// <summary>Chips in flight now.</summary>
    public int ChipsFlying { get; private set; }

    public bool Shaking => _shakeAge >= 0f;

    protected override void Start()
    {
        _grid = Cubrio_MainObjControl.Instant.grid;
        _grid.Dropped += OnDropped;
        _grid.BlockVanishing += OnBlockVanishing;
        _velocity = new Vector2[chips.Length];
        _age = new float[chips.Length];
        _size = new float[chips.Length];
        for (var i = 0; i < chips.Length; i++)
        {
            _age[i] = -1f;
            chips[i].Visible = false;
        }
        praise.Visible = false;
        comboText.Visible = false;
        if (Cubrio_MainCanvasUI.IsLoaded) Cubrio_MainCanvasUI.Main.GameStarted += OnGameStarted;
    }

    protected override void OnDestroy()
    {
        if (Cubrio_MainCanvasUI.IsLoaded) Cubrio_MainCanvasUI.Main.GameStarted -= OnGameStarted;
    }

    private void OnGameStarted() => Combo = 0;

    private void OnDropped(int lines, Vector2 where)
    {
        Combo = lines > 0 ? Combo + 1 : 0;
        var strength = PraiseTable.Strength(lines, Combo);
        if (PraiseTable.WordFor(strength) is { } word) ShowPraise(word, strength, where);
        if (PlayerOptions.ReducedMotion) return;
        if (lines >= 3)
        {
            if (_shakeAge < 0f) _shakeBase = Engine.Camera.Position;
            _shakeAge = 0f;
        }
    }

    private void ShowPraise(string word, int strength, Vector2 where)
    {
        praise.Text.Set(word);
        // A long word at a large size would run past the board: it keeps to the board's width.
        var wide = word.Length * PraiseEm * praise.FontSize;
        _praiseScale = Math.Min(PraiseTable.ScaleFor(strength), PraiseMaxWidth / wide);
        _praiseColour = PraiseTable.ColourFor(strength);
        _praiseStill = PlayerOptions.ReducedMotion;
        var half = wide * _praiseScale * 0.5f;
        // Clear of the points that rise from the same place: below them where the board has room, else
        // above the top of their rise with the combo's line under the word; and inside the board, so the word is
        // never cut by the screen's edge.
        var from = Cubrio_MainObjControl.Instant.scoreCtr.StartHeight(where.Y);
        var y = from - 1.3f >= 0.9f ? from - 1.3f : from + (Combo >= 2 ? 3.1f : 2.4f);
        var x = half >= 4f ? 3.5f : Math.Clamp(where.X, half - 0.5f, 7.5f - half);
        _praiseAt = new Vector2(x, y);
        if (Combo >= 2)
        {
            comboText.Text.SetNumber(ComboLabel, Combo);
            comboText.Visible = true;
        }
        else
        {
            comboText.Visible = false;
        }
        _praiseAge = 0f;
        praise.Visible = true;
        StepPraise();
    }

    private void OnBlockVanishing(Cubrio_CubeUnit block)
    {
        if (PlayerOptions.ReducedMotion || chips.Length == 0) return;
        var p = block.position;
        for (var k = 0; k < ChipsPerBlock; k++)
        {
            // The oldest chip gives way when the pool is all in flight.
            var i = _next;
            _next = (_next + 1) % chips.Length;
            if (_age[i] < 0f) ChipsFlying++;
            var angle = (k + Noise()) * MathF.Tau / ChipsPerBlock;
            var speed = 2.4f + 2.6f * Noise();
            _velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed + new Vector2(0f, 2.2f);
            _age[i] = 0f;
            var glint = k == 0 && sparkle is not null;
            _size[i] = glint ? 0.55f + 0.2f * Noise() : 0.22f + 0.16f * Noise();
            var chip = chips[i];
            chip.Sprite = glint ? sparkle : block.myData.sprite;
            chip.Node.Position = new Vector3(p.X + (Noise() - 0.5f) * 0.5f, p.Y + (Noise() - 0.5f) * 0.5f, 0f);
            chip.Visible = true;
        }
    }

    protected override void Update()
    {
        StepChips(DeltaTime);
        if (_praiseAge >= 0f)
        {
            _praiseAge += DeltaTime;
            StepPraise();
        }
        StepShake(DeltaTime);
    }

    private void StepChips(float dt)
    {
        if (ChipsFlying == 0) return;
        for (var i = 0; i < chips.Length; i++)
        {
            if (_age[i] < 0f) continue;
            _age[i] += dt;
            var chip = chips[i];
            if (_age[i] >= ChipLife)
            {
                _age[i] = -1f;
                chip.Visible = false;
                ChipsFlying--;
                continue;
            }
            _velocity[i].Y += ChipGravity * dt;
            var pos = chip.Node.Position;
            chip.Node.Position = new Vector3(pos.X + _velocity[i].X * dt, pos.Y + _velocity[i].Y * dt, 0f);
            var t = _age[i] / ChipLife;
            var s = _size[i] * (1f - t * t);
            chip.Node.LocalScale = new Vector3(s, s, 1f);
            chip.Node.RotationZ += 540f * dt;
            chip.Color = Color.White.WithAlpha(1f - t * t * t);
        }
    }

    /// <summary>Pops in with a little overshoot, holds, then rises and fades.</summary>
    /// <remarks>Still, it shows at its full size for the same time and then goes, with nothing moving.</remarks>
    private void StepPraise()
    {
        var a = _praiseAge;
        if (a >= PraiseIn + PraiseHold + PraiseOut)
        {
            _praiseAge = -1f;
            praise.Visible = false;
            comboText.Visible = false;
            return;
        }
        float scale = 1f, alpha = 1f, rise = 0f;
        if (!_praiseStill)
        {
            if (a < PraiseIn) scale = Tween.Evaluate(Ease.OutBack, a / PraiseIn);
            if (a > PraiseIn + PraiseHold)
            {
                var t = (a - PraiseIn - PraiseHold) / PraiseOut;
                alpha = 1f - t;
                rise = PraiseRise * t;
            }
        }
        scale *= _praiseScale;
        praise.Node.Position = new Vector3(_praiseAt.X, _praiseAt.Y + rise, 0f);
        praise.Node.LocalScale = new Vector3(scale, scale, 1f);
        praise.Color = _praiseColour.WithAlpha(alpha);
        if (!comboText.Visible) return;
        comboText.Node.Position = new Vector3(_praiseAt.X, _praiseAt.Y + rise - praise.FontSize * _praiseScale * 0.5f - comboText.FontSize * 0.6f, 0f);
        var comboScale = _praiseStill ? 1f : Math.Min(1f, scale / _praiseScale);
        comboText.Node.LocalScale = new Vector3(comboScale, comboScale, 1f);
        comboText.Color = Color.White.WithAlpha(alpha);
    }

    private void StepShake(float dt)
    {
        if (_shakeAge < 0f) return;
        var cam = Engine.Camera;
        // The layout may have moved the camera meanwhile (a resize): its place is the new rest.
        if (cam.Position != _shakeBase + _shakeOffset) _shakeBase = cam.Position;
        _shakeAge += dt;
        if (_shakeAge >= ShakeSeconds)
        {
            _shakeAge = -1f;
            _shakeOffset = Vector2.Zero;
            cam.Position = _shakeBase;
            return;
        }
        var fall = 1f - _shakeAge / ShakeSeconds;
        _shakeOffset = new Vector2(Noise() * 2f - 1f, Noise() * 2f - 1f) * (ShakeAmplitude * fall * fall);
        cam.Position = _shakeBase + _shakeOffset;
    }

    /// <summary>A private xorshift in [0, 1): the game's own random source must not move, or the deals would change.</summary>
    private float Noise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise >> 8) / 16777216f;
    }
}
