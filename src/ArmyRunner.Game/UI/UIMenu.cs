using ZORV.KestroToolkit.UI;

/// <summary>
/// The game's menu: a toolkit menu that knows the app shell and connects itself to it (and to
/// the match) in <see cref="OnSetup"/>. Lives as long as its screen.
/// </summary>
public class UIMenu : UIMenuBase
{
    protected AppController? appController;

    /// <summary>The app shell, given at set-up by the UI root.</summary>
    public AppController? AppController
    {
        get => appController;
        set => appController = value;
    }

    public void Setup(AppController controller)
    {
        appController = controller;
        OnSetup();
    }

    public virtual void OnSetup()
    {
    }
}
