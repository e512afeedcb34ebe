using ArmyRunner.Engine;
using ZORV.KestroToolkit;

/// <summary>
/// The goal (a castle): reacts every time the leader touches it, and once reached keeps the
/// castle's own material tinted by <see cref="colorRatio"/>.
/// </summary>
public sealed class WinZone : CoreBehaviour
{
    private static readonly int IsWinHash = Animator.StringToHash("IsWin");

    public Animator? anim;
    public MeshRenderer? castle;

    /// <summary>Particles fired on every touch; may be empty.</summary>
    public FX? fxOnReach;

    /// <summary>Tint of the castle once reached (driven by the zone's animation, for example).</summary>
    public float colorRatio;

    private bool isWin;

    internal bool IsWin => isWin;

    public void OnReach()
    {
        if (anim != null)
        {
            anim.SetBool(IsWinHash, true);
        }
        if (fxOnReach != null)
        {
            fxOnReach.PlayParticles();
        }
        isWin = true;
    }

    protected override void OnUpdate()
    {
        if (isWin && castle != null)
        {
            castle.Material.SetFloat(Material.ColorRatio, colorRatio);
        }
    }
}
