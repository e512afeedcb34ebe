using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.UI;

/// <summary>
/// Owns every menu below the UI root: registers them at creation, shows the default one, keeps
/// the stack of menus shown (last shown on top), hides all but one on request, and turns a
/// release of the back key (Escape; the host's back signal headless) into a back request that
/// the topmost willing menu handles. Lives as long as the UI root.
/// </summary>
public class UIMenusController : Component
{
    public UIMenuBase? defaultMenu;

    private readonly List<UIMenuBase> popupStack = new();
    private readonly List<UIMenuBase> backScratch = new();

    public UIMenuBase[] AllSubMenus { get; set; } = [];

    /// <summary>The menus shown, bottom first.</summary>
    public IReadOnlyList<UIMenuBase> PopupStack => popupStack;

    protected override void OnCreate()
    {
        InitSubMenus();
        if (defaultMenu != null)
        {
            defaultMenu.Show();
            HideAllExcept(defaultMenu);
        }
        else
        {
            HideAll();
        }
    }

    protected override void OnUpdate()
    {
        if (!Runtime.Input.GetKeyUp(Key.Escape))
        {
            return;
        }
        // A copy: a menu hiding itself edits the stack.
        backScratch.Clear();
        backScratch.AddRange(popupStack);
        for (int i = backScratch.Count - 1; i >= 0; i--)
        {
            if (backScratch[i].OnBack())
            {
                break;
            }
        }
        backScratch.Clear();
    }

    public void InitSubMenus()
    {
        AllSubMenus = SceneObject.GetComponentsInChildren<UIMenuBase>(true).ToArray();
        for (int i = 0; i < AllSubMenus.Length; i++)
        {
            InitSubMenu(AllSubMenus[i]);
        }
    }

    public virtual void InitSubMenu(UIMenuBase menu)
    {
        ArgumentNullException.ThrowIfNull(menu);
        menu.SetMenuController(this);
    }

    public void HideAll()
    {
        for (int i = 0; i < AllSubMenus.Length; i++)
        {
            AllSubMenus[i].Hide();
        }
    }

    public void HideAllExcept(UIMenuBase except)
    {
        for (int i = 0; i < AllSubMenus.Length; i++)
        {
            if (!ReferenceEquals(AllSubMenus[i], except))
            {
                AllSubMenus[i].Hide();
            }
        }
    }

    public void PushPopup(UIMenuBase popup) => popupStack.Add(popup);

    public void PopPopup(UIMenuBase popup)
    {
        for (int i = popupStack.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(popupStack[i], popup))
            {
                popupStack.RemoveAt(i);
            }
        }
    }

    public void ShowDebug(bool state)
    {
    }
}
