using ArmyRunner.Engine;

/// <summary>The part of the HUD outside the menus (the coin counter and its flying coins); never hidden by screen switches. Lives with the UI root.</summary>
public sealed class UIHud : Component
{
    public UICoins? uiCoins;

    public void Setup(AppController app)
    {
        if (uiCoins != null)
        {
            uiCoins.Setup(app);
        }
    }
}
