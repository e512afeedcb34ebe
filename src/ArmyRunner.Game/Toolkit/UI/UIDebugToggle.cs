using System.Security.Cryptography;
using System.Text;
using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.UI;

/// <summary>
/// Opens and closes the developer panel and guards its protected part with a password. On a
/// player's device the panel starts locked and its toggle invisible: a quick burst of taps on
/// the toggle (or a long press on the hold button) opens it on the password prompt; the right
/// password shows the protected part until the app quits. The password is compared in constant
/// time and never logged. Lives with the panel for the run.
/// </summary>
public sealed class UIDebugToggle : Component
{
    [Authored]
    internal CanvasGroup? debugToggle;

    [Authored]
    internal SceneObject? nonLockedPanel;

    [Authored]
    internal SceneObject? lockedPanel;

    [Authored]
    internal bool lockInEditor;

    [Authored]
    internal int tryOpenTapCount;

    [Authored]
    internal float maxTryOpenDt;

    [Authored]
    internal SceneObject? passwordPanel;

    [Authored]
    internal string password;

    [Authored]
    internal UIHoldButton? holdUnlockButton;

    [Authored]
    internal InputField? passInput;

    [Authored]
    internal Button? passSumbitButton;

    /// <summary>Keeps the closed toggle invisible even once unlocked.</summary>
    public bool forceUnlockHideToggle;

    private bool passwordLocked;
    private float lastTryOpenTime;
    private int tryOpenCount;
    private bool isVisible;

    public UIDebugToggle()
    {
        tryOpenTapCount = 4;
        maxTryOpenDt = 0.25f;
        password = "quib";
    }

    public bool IsVisible => isVisible;

    public bool PasswordLocked => passwordLocked;

    protected override void OnCreate()
    {
        passwordLocked = !Runtime.IsEditor || lockInEditor;
        SetEnabled(false);
        if (debugToggle != null)
        {
            var button = debugToggle.GetComponent<Button>();
            if (button != null)
            {
                button.onClick.AddListener(ToggleClicked);
            }
        }
        if (passSumbitButton != null)
        {
            passSumbitButton.onClick.AddListener(SubmitPassword);
        }
        if (holdUnlockButton != null)
        {
            holdUnlockButton.onHold.AddListener(() => SetEnabled(true));
        }
        if (passInput != null)
        {
            // The field is read again on submit; the edited text itself is not used.
            passInput.onEndEdit.AddListener(_ => SubmitPassword());
        }
        else
        {
            Log.Error("UIDebugToggle has no password field: the protected part cannot be unlocked", this);
        }
        if (string.IsNullOrEmpty(password))
        {
            Log.Error("UIDebugToggle has no password set: the protected part cannot be unlocked", this);
        }
    }

    /// <summary>Opens (<paramref name="enabled"/>) or closes the panel; which parts show follows the lock.</summary>
    public void SetEnabled(bool enabled)
    {
        if (lockedPanel != null)
        {
            lockedPanel.SetActive(enabled && !passwordLocked);
        }
        if (passwordPanel != null)
        {
            passwordPanel.SetActive(enabled && passwordLocked);
        }
        if (nonLockedPanel != null)
        {
            nonLockedPanel.SetActive(enabled);
        }
        if (debugToggle != null)
        {
            debugToggle.Alpha = enabled || (!passwordLocked && !forceUnlockHideToggle) ? 1f : 0f;
        }
        isVisible = enabled;
    }

    /// <summary>The toggle button: closes an open panel, opens an unlocked one, counts a burst of taps on a locked one.</summary>
    public void ToggleClicked()
    {
        if (isVisible)
        {
            SetEnabled(false);
            return;
        }
        if (!passwordLocked)
        {
            SetEnabled(true);
            return;
        }
        float now = Runtime.Clock.UnscaledTime;
        if (now - lastTryOpenTime > maxTryOpenDt)
        {
            tryOpenCount = 1;
        }
        else
        {
            tryOpenCount++;
        }
        if (tryOpenCount >= tryOpenTapCount)
        {
            SetEnabled(true);
        }
        lastTryOpenTime = now;
    }

    /// <summary>Unlocks and shows the protected part when the field holds the password (exact, case-sensitive).</summary>
    public void SubmitPassword()
    {
        if (passInput == null || string.IsNullOrEmpty(password))
        {
            return;
        }
        if (PasswordMatches(passInput.Text, password))
        {
            passwordLocked = false;
            SetEnabled(true);
        }
    }

    /// <summary>
    /// Whether <paramref name="entered"/> equals <paramref name="expected"/>, in a time that depends
    /// on neither (both are hashed first, so not even the length shows).
    /// </summary>
    public static bool PasswordMatches(string? entered, string expected)
    {
        ArgumentNullException.ThrowIfNull(expected);
        Span<byte> a = stackalloc byte[SHA256.HashSizeInBytes];
        Span<byte> b = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(Encoding.UTF8.GetBytes(entered ?? ""), a);
        SHA256.HashData(Encoding.UTF8.GetBytes(expected), b);
        return CryptographicOperations.FixedTimeEquals(a, b);
    }
}
