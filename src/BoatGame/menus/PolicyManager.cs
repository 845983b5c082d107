using BoatGame.Controls;
using BoatGame.Localization;
using GameEngine;

namespace BoatGame.Menus;

/// <summary>
/// The gate of the first scene: asks once for the privacy policy, remembers the acceptance and moves on to the next
/// scene, at once on every later run. The back key quits.
/// </summary>
public sealed class PolicyManager : Component
{
    public DTextSource? textSource;
    public PolicyView? view;
    public PolicyViewOrientation viewOrientation;
    /// <summary>Address of the policy page, the target of the main text's link.</summary>
    public string urlLink = "";
    public PolicyTypeStyleEnum typeStyle;
    /// <summary>Kept with the gate's settings; nothing depends on it.</summary>
    public bool showOnIos;
    /// <summary>At least one style; the first whose type matches <see cref="typeStyle"/> is used, else the first.</summary>
    public List<PolicyViewStyle> styles = new();

    /// <summary>1 accepted; absent or any other value not accepted.</summary>
    public const string PREFS_KEY = "PrivacyPolicyAccepted";

    private bool? m_isPolicyAccepted;

    private bool IsPolicyAccepted
    {
        get
        {
            m_isPolicyAccepted ??= Runtime.Preferences.GetInt(PREFS_KEY, 0) == 1;
            return m_isPolicyAccepted.Value;
        }
        set
        {
            Runtime.Preferences.SetInt(PREFS_KEY, value ? 1 : 0);
            m_isPolicyAccepted = value;
        }
    }

    protected override void OnCreated() => TryLoadNextScene();

    protected override void OnStart()
    {
        if (view is null) { Runtime.Log.Error("policy gate has no view"); return; }
        view.Init(viewOrientation, ChooseStyle(), urlLink, textSource);
        view.OnUserAcceptsPolicy = AcceptPolicy;
    }

    protected override void OnFrame()
    {
        if (BackKey.Released(this)) QuitApplication();
    }

    /// <summary>The first style of the gate's type, else the first of all (null only for an empty list).</summary>
    private PolicyViewStyle? ChooseStyle()
    {
        foreach (var s in styles)
            if (s.typeStyle == typeStyle) return s;
        if (styles.Count == 0) { Runtime.Log.Error("policy gate has no styles"); return null; }
        return styles[0];
    }

    private void TryLoadNextScene()
    {
        if (IsPolicyAccepted) Runtime.LoadScene(Runtime.ActiveScene.BuildIndex + 1);
    }

    private void AcceptPolicy()
    {
        IsPolicyAccepted = true;
        TryLoadNextScene();
    }

    private void QuitApplication() => Runtime.Platform.Quit();
}
