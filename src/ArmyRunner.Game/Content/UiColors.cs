/*
 * Defines the shared palette that UiKit and the screen builders read, as red, green, blue and,
 * where given, a fourth alpha value. Several colours come in pairs, a bright one and a Deep one:
 * VictoryBuilder passes such a pair to UiKit.ChunkyButton as face and lip, so changing one half
 * alters the button's relief.
 */
using ArmyRunner.Engine;

/// <summary>The screens' colours: bright calls to action, dark translucent panels over the scene, gold for coins and records.</summary>
public static class UiColors
{
    public static readonly Color Panel = new(0.08f, 0.11f, 0.22f, 0.55f);
    /// <summary>
    /// Alpha 0.94 against Panel's 0.55, so the scene barely shows through; the victory score sits
    /// on this one.
    /// </summary>
    public static readonly Color PanelSolid = new(0.11f, 0.15f, 0.30f, 0.94f);
    public static readonly Color PanelEdge = new(1f, 1f, 1f, 0.14f);
    public static readonly Color Dim = new(0.02f, 0.03f, 0.08f, 0.62f);
    public static readonly Color Text = Color.White;
    /// <summary>
    /// White at 72% alpha, so captions take on some of the panel's tint behind them.
    /// </summary>
    public static readonly Color TextSoft = new(1f, 1f, 1f, 0.72f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.5f);
    public static readonly Color Gold = new(1f, 0.80f, 0.16f);
    public static readonly Color GoldDeep = new(0.80f, 0.50f, 0.05f);
    public static readonly Color Go = new(0.30f, 0.80f, 0.22f);
    public static readonly Color GoDeep = new(0.16f, 0.52f, 0.12f);
    public static readonly Color Action = new(1f, 0.60f, 0.10f);
    public static readonly Color ActionDeep = new(0.74f, 0.36f, 0.02f);
    public static readonly Color Blue = new(0.22f, 0.56f, 1f);
    public static readonly Color BlueDeep = new(0.10f, 0.32f, 0.72f);
    public static readonly Color Danger = new(0.92f, 0.24f, 0.24f);
    public static readonly Color DangerDeep = new(0.60f, 0.10f, 0.12f);
    public static readonly Color Track = new(1f, 1f, 1f, 0.22f);
    public static readonly Color Done = new(0.38f, 0.88f, 0.32f);
}
