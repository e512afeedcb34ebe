using System.Collections;
using System.Numerics;
using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.UI;

/// <summary>
/// Flies one UI element to a target element along two curves (horizontal and vertical progress
/// over normalised time), then raises <see cref="onMoveDone"/> and, when asked, goes back to its
/// pool. Moves are independent routines; each activation starts one. Lives as a pooled flying
/// coin (or any element) from its activation to the end of its move.
/// </summary>
public sealed class UIMoveToTarget : Component, PooledObjectListener
{
    private RectTransform? rectTransform;

    public RectTransform? target;
    public float initialDelay;
    public float animDuration;
    public AnimationCurve xCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve yCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public bool autoStart = true;
    public bool destroyOnEnd;
    public SceneEvent onMoveDone = new();

    protected override void OnStart()
    {
        rectTransform = GetComponent<RectTransform>();
        if (autoStart)
        {
            StartMove();
        }
    }

    protected override void OnEnable()
    {
        // The first activation also gets its first-frame move (with autoStart): both run.
        if (rectTransform != null)
        {
            StartMove();
        }
    }

    public void StartMove()
    {
        if (rectTransform == null)
        {
            rectTransform = GetComponent<RectTransform>();
        }
        StartRoutine(Move());
    }

    private IEnumerator Move()
    {
        yield return Wait.EndOfFrame;
        if (initialDelay > 0f)
        {
            yield return new WaitSeconds(initialDelay);
        }
        var rect = rectTransform;
        if (rect == null)
        {
            yield break;
        }
        float remaining = animDuration;
        var start = rect.AnchoredPosition;
        var destination = target != null ? rect.AnchoredPositionAt(target.GetPivotScreenPoint()) : start;
        var delta = destination - start;
        while (remaining > 0f)
        {
            remaining -= Runtime.Clock.DeltaTime;
            float t = 1f - (remaining / animDuration);
            rect.AnchoredPosition = new Vector2(start.X + (xCurve.Evaluate(t) * delta.X), start.Y + (yCurve.Evaluate(t) * delta.Y));
            yield return Wait.EndOfFrame;
        }
        onMoveDone.Invoke();
        if (destroyOnEnd)
        {
            Pooling.PoolsManager.ReleaseObject(SceneObject);
        }
    }

    public void OnRelease()
    {
    }

    public void OnReset()
    {
    }
}
