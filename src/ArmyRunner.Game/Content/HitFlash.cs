using ArmyRunner.Engine;
using ZORV.KestroToolkit;

/// <summary>
/// Shows a strike that did not kill: the struck fighter's body turns white for a moment and a
/// small burst with a strike sound plays where it stands. On fighters and towers with more
/// than one hit point (a one-point fighter's hit is its death, which has its own effect).
/// </summary>
public sealed class HitFlash : Component
{
    public const float FlashSeconds = 0.09f;

    public LifeHandler? life;
    public MeshRenderer? body;
    public Material? flashMaterial;
    public FX? hitFx;

    private Material? restMaterial;
    private float flashLeft;
    private int lastHp = int.MaxValue;

    public bool Flashing => flashLeft > 0f;

    protected override void OnCreate()
    {
        if (life != null)
        {
            life.onHpChanged.AddListener(OnHpChanged);
        }
    }

    private void OnHpChanged()
    {
        if (life == null)
        {
            return;
        }
        int hp = life.CurrentHp;
        bool hurt = hp < lastHp && hp > 0;
        lastHp = hp;
        if (!hurt)
        {
            return;
        }
        FX.TryPlayInstance(hitFx, SceneObject, Transform.Parent != null ? Transform.Parent.SceneObject : null);
        if (body != null && flashMaterial != null)
        {
            if (flashLeft <= 0f)
            {
                restMaterial = body.SharedMaterial;
            }
            body.SharedMaterial = flashMaterial;
            flashLeft = FlashSeconds;
        }
    }

    protected override void OnUpdate()
    {
        if (flashLeft <= 0f)
        {
            return;
        }
        flashLeft -= Runtime.Clock.DeltaTime;
        if (flashLeft <= 0f && body != null)
        {
            body.SharedMaterial = restMaterial;
        }
    }
}
