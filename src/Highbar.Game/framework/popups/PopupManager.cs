using System.Collections;
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;

namespace ZelkGames.Framework;

/// <summary>
/// Makes popups from their templates, by class, as its own children, and keeps the list of open
/// ones. It lives on an object under an interface canvas drawn above the panels.
/// </summary>
public sealed class PopupManager : MonoSingleton<PopupManager>
{
    public const string MissingTemplateError = "Popup can not be found on PopupManager List. Please add prefab to list on PopupManager";
    public const float ShowAnimationDuration = 0.25f;

#pragma warning disable IDE1006
    /// <summary>One template per popup class, authored with the scene.</summary>
    public List<PopupTemplate> popupTemplates = new();

    private List<PopupBase>? _activePopups;

    /// <summary>Open popups in the order they were opened.</summary>
    public List<PopupBase> activePopups => _activePopups ??= new List<PopupBase>();
#pragma warning restore IDE1006

    // No base call: the manager belongs to its scene and is found on first use. A popup shown
    // by another component's creation in the same scene may already be listed.
    protected override void OnCreate() => _activePopups ??= new List<PopupBase>(4);

    private readonly Action<PopupBase> removeFromActive;

    public PopupManager() => removeFromActive = RemoveFromActive;

    public int ActivePopupCount => activePopups.Count;

    public bool HasActivePopup() => activePopups.Count > 0;

    /// <summary>Opens the popup whose template is of exactly class T; null (with an error line) when there is no such template.</summary>
    public T? Show<T>(float delay = 0, bool withoutAnimation = false) where T : PopupBase
    {
        var template = TemplateOf(typeof(T));
        if (template is null)
        {
            Log.Error(MissingTemplateError);
            return null;
        }
        return Show(template, delay, withoutAnimation) as T;
    }

    /// <summary>
    /// Makes the copy the next show of the popup of exactly class T will use, hidden under the
    /// manager: a popup shown during play then costs no building. False when there is no such template.
    /// </summary>
    public bool MakeAhead<T>() where T : PopupBase
    {
        var template = TemplateOf(typeof(T));
        if (template is null) return false;
        for (int i = 0; i < madeAhead.Count; i++)
            if (ReferenceEquals(madeAhead[i].Template, template) && IsAlive(madeAhead[i].Copy)) return true;
        madeAhead.Add((template, Copy(template)));
        return true;
    }

    private readonly List<(PopupTemplate Template, SceneObject Copy)> madeAhead = new(1);

    /// <summary>Makes a copy of the template under the manager (or takes the one made ahead), lists it as open and shows it.</summary>
    public PopupBase? Show(PopupTemplate popupTemplate, float delay, bool withoutAnimation)
    {
        ArgumentNullException.ThrowIfNull(popupTemplate);
        var copy = TakeMadeAhead(popupTemplate) ?? Copy(popupTemplate);
        var popup = copy.GetComponent(popupTemplate.PopupType) as PopupBase;
        if (popup is null)
        {
            Log.Error($"PopupManager: template {popupTemplate} has no {popupTemplate.PopupType.Name} on its root; nothing shown.");
            DestroyImmediate(copy);
            return null;
        }
        activePopups.Add(popup);
        popup.OnClose += removeFromActive;
        if (withoutAnimation || delay <= 0 && !SceneObject.ActiveInHierarchy) ShowInstantly(popup);
        else if (delay <= 0) AnimateShow(popup); // no wait, so no routine to make
        else StartRoutine(AnimatedShow(popup, delay));
        return popup;
    }

    private void RemoveFromActive(PopupBase popup) => activePopups.Remove(popup);

    private SceneObject Copy(PopupTemplate popupTemplate)
    {
        // Off before its construction closes: its components wake when it is shown.
        using (EngineRuntime.Current.Construct())
        {
            var copy = popupTemplate.Template.Instantiate(Transform);
            copy.SetActive(false);
            return copy;
        }
    }

    // The copy made ahead goes last among the manager's children, where a new copy would go.
    private SceneObject? TakeMadeAhead(PopupTemplate popupTemplate)
    {
        for (int i = 0; i < madeAhead.Count; i++)
        {
            var (template, copy) = madeAhead[i];
            if (!ReferenceEquals(template, popupTemplate)) continue;
            madeAhead.RemoveAt(i);
            if (!IsAlive(copy) || !ReferenceEquals(copy.Transform.Parent, Transform)) return null;
            copy.Transform.SetAsLastSibling();
            return copy;
        }
        return null;
    }

    private IEnumerator AnimatedShow(PopupBase popup, float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        if (!IsAlive(popup)) yield break;
        AnimateShow(popup);
    }

    private void AnimateShow(PopupBase popup)
    {
        Place(popup);
        popup.Show(ShowAnimationDuration);
    }

    public void ShowInstantly(PopupBase popup)
    {
        Place(popup);
        popup.ShowInstantly();
    }

    private void Place(PopupBase popup)
    {
        popup.SceneObject.SetActive(true);
        popup.Transform.SetParent(Transform, worldPositionStays: false);
        popup.Transform.LocalPosition = Vector3.Zero;
        popup.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Closes the first open popup of exactly class T; false when none is open.</summary>
    public bool Hide<T>() where T : PopupBase
    {
        for (int i = 0; i < activePopups.Count; i++)
        {
            if (activePopups[i].GetType() != typeof(T)) continue;
            activePopups[i].Close(0);
            return true;
        }
        return false;
    }

    /// <summary>Whether a template of exactly class T exists (not whether one is open).</summary>
    public bool ContainsPopup<T>() where T : PopupBase => TemplateOf(typeof(T)) is not null;

    /// <summary>Closes every open popup, the newest first.</summary>
    public void CloseAllPopups()
    {
        for (int i = activePopups.Count - 1; i >= 0; i--)
        {
            if (i >= activePopups.Count) continue; // a close handler closed others too
            var popup = activePopups[i];
            if (IsAlive(popup)) popup.Close(0);
            else activePopups.RemoveAt(i);
        }
    }

    private PopupTemplate? TemplateOf(Type type)
    {
        foreach (var t in popupTemplates)
            if (t.PopupType == type) return t;
        return null;
    }
}
