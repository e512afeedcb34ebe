using System.Numerics;
using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.Ads;

/// <summary>
/// A placeholder advertisement panel (hidden until shown): a progress bar fills over
/// <see cref="duration"/> seconds of real time, then the finish control appears; a skip control
/// works when <see cref="canSkip"/>. The progress bar is an image whose width follows the fill
/// (its rectangle's right anchor).
/// </summary>
public sealed class UIFakeVideoAd : Component
{
    public float duration = 5f;
    public bool canSkip;
    public Image? gaugeImage;
    public SceneObject? finishButton;

    private AdCallback? callback;
    private float startTime;

    /// <summary>The progress bar's fill, 0 to 1.</summary>
    public float GaugeFill { get; private set; }

    public void Show(AdCallback callback)
    {
        SceneObject.SetActive(true);
        this.callback = callback;
        startTime = Runtime.Clock.UnscaledTime;
        SetFill(0f);
    }

    public void Finish()
    {
        callback?.Invoke(AdResult.Finished);
        SceneObject.SetActive(false);
    }

    public void Skip()
    {
        if (!canSkip)
        {
            return;
        }
        callback?.Invoke(AdResult.Skipped);
        SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        float progress = duration > 0f ? (Runtime.Clock.UnscaledTime - startTime) / duration : 1f;
        SetFill(progress);
        if (finishButton != null)
        {
            bool played = progress >= 1f;
            if (finishButton!.ActiveSelf != played)
            {
                finishButton.SetActive(played);
            }
        }
    }

    private void SetFill(float progress)
    {
        GaugeFill = Math.Clamp(progress, 0f, 1f);
        if (gaugeImage == null)
        {
            return;
        }
        var rt = gaugeImage!.RectTransform;
        if (rt != null)
        {
            rt!.AnchorMax = new Vector2(GaugeFill, rt.AnchorMax.Y);
        }
    }
}
