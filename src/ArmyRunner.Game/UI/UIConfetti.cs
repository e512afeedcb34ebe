using System.Numerics;
using ArmyRunner.Engine;

/// <summary>
/// A burst of paper confetti over a screen: its pieces (children with a rectangle and an image,
/// made once) shoot up from the bottom corners, flutter and fall, in unscaled time. Allocates
/// nothing per frame. Lives with its screen.
/// </summary>
public sealed class UIConfetti : Component
{
    public float gravity = -900f;
    public float burstSpeed = 1150f;
    public float seconds = 3.2f;

    private static readonly Color[] Colors =
    [
        new(1f, 0.36f, 0.36f),
        new(1f, 0.82f, 0.2f),
        new(0.3f, 0.8f, 1f),
        new(0.45f, 0.9f, 0.4f),
        new(0.85f, 0.45f, 1f),
        new(1f, 1f, 1f),
    ];

    private readonly List<RectTransform> pieces = new();
    private Vector2[] velocity = [];
    private float[] spin = [];
    private float[] phase = [];
    private float age = float.MaxValue;
    private bool collected;

    public int PieceCount => pieces.Count;

    public bool Playing => age < seconds;

    protected override void OnCreate() => Collect();

    private void Collect()
    {
        if (collected)
        {
            return;
        }
        collected = true;
        SceneObject.GetComponentsInChildren(false, pieces);
        pieces.Remove(GetComponent<RectTransform>()!);
        velocity = new Vector2[pieces.Count];
        spin = new float[pieces.Count];
        phase = new float[pieces.Count];
        for (int i = 0; i < pieces.Count; i++)
        {
            var image = pieces[i].GetComponent<Image>();
            if (image != null)
            {
                image.Color = Colors[i % Colors.Length];
            }
            pieces[i].SceneObject.SetActive(false);
        }
    }

    /// <summary>Shoots every piece again from the bottom corners.</summary>
    public void Burst()
    {
        Collect();
        var random = Runtime.Random;
        var size = new Vector2(540f, 960f);
        var own = GetComponent<RectTransform>();
        if (own != null)
        {
            size = own.GetScreenRect(out var units).Size / MathF.Max(1e-3f, units.X);
        }
        for (int i = 0; i < pieces.Count; i++)
        {
            bool left = (i & 1) == 0;
            var p = pieces[i];
            p.SetAnchor(new Vector2(left ? 0f : 1f, 0f));
            p.AnchoredPosition = new Vector2(0f, size.Y * 0.18f);
            float angle = (left ? 62f : 118f) + random.Range(-16f, 16f);
            float speed = burstSpeed * random.Range(0.55f, 1.05f);
            float rad = angle * MathF.PI / 180f;
            velocity[i] = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * speed;
            spin[i] = random.Range(5f, 12f);
            phase[i] = random.Range(0f, 6.28f);
            p.SceneObject.SetActive(true);
        }
        age = 0f;
    }

    protected override void OnUpdate()
    {
        if (age >= seconds)
        {
            return;
        }
        float dt = Runtime.Clock.UnscaledDeltaTime;
        age += dt;
        bool done = age >= seconds;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (done)
            {
                p.SceneObject.SetActive(false);
                continue;
            }
            ref var v = ref velocity[i];
            // Air drag: the paper soon drifts down slowly.
            v.X *= 1f - MathF.Min(1f, 1.6f * dt);
            v.Y = MathF.Max(v.Y + (gravity * dt), -260f);
            p.AnchoredPosition += v * dt;
            phase[i] += spin[i] * dt;
            // Flutter: the paper turns over (its width flips) as it falls.
            p.Transform.LocalScale = new Vector3(MathF.Max(0.15f, MathF.Abs(MathF.Cos(phase[i]))), 1f, 1f);
        }
    }
}
