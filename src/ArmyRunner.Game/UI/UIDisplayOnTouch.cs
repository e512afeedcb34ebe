using ArmyRunner.Engine;

/// <summary>
/// The hand cursor: when the gameplay definition asks for it (<c>showHumanHand</c>, read each
/// frame), a hand image follows the first finger while it is down (for videos of the game).
/// Lives with the HUD.
/// </summary>
public sealed class UIDisplayOnTouch : Component
{
    [Authored]
    internal CoreDef? CoreDef;

    [Authored]
    internal SceneObject? humanHand;

    protected override void OnUpdate()
    {
        if (humanHand == null)
        {
            return;
        }
        var input = Runtime.Input;
        bool held = false;
        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            held = touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            var rect = humanHand.GetComponent<RectTransform>();
            if (rect != null)
            {
                rect.AnchoredPosition = rect.AnchoredPositionAt(touch.Position);
            }
        }
        bool show = CoreDef != null && CoreDef.showHumanHand && held;
        if (humanHand.ActiveSelf != show)
        {
            humanHand.SetActive(show);
        }
    }
}
