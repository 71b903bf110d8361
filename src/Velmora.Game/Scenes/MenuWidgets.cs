using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.UI;

namespace Velmora.Game.Scenes;

/// <summary>Plays a popup's "Show" clip whenever its object is switched on, so scripts can show popups with SetActive.</summary>
public sealed class PopOnEnable : Behaviour
{
    public UiAnimator? animator;

    protected override void OnEnable() => animator?.SetTrigger("Show");
}

/// <summary>Small builders shared by the menu and level scenes.</summary>
internal static class MenuWidgets
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A popup that scripts show with SetActive(true); its close control runs <paramref name="onClose"/>.</summary>
    public static UiPopup Popup(Transform parent, string name, string title, Vector2 size, Action? onClose)
    {
        var popup = UiFactory.Popup(parent, name, title, size, closeButton: onClose is not null);
        popup.Root.AddComponent(new PopOnEnable { animator = popup.Animator });
        if (popup.CloseButton is { } close && onClose is not null)
        {
            close.OnClick.RemoveAllListeners();
            close.OnClick.AddListener(onClose);
        }
        return popup;
    }

    /// <summary>A body text filling a popup's content area.</summary>
    public static Text Body(UiPopup popup, string text, float top = 0, float height = 120)
    {
        var t = UiFactory.Label(popup.Body.Transform, "Message", text, new Vector2(0, -top), new Vector2(popup.Body.Size.X, height), UiTheme.FontBody, TextAlign.Center, UiTheme.TextMuted, anchor: UiAnchor.Top);
        t.Wrap = true;
        t.Rect!.Pivot = new Vector2(0.5f, 1);
        return t;
    }

    public static Button Bind(this Button b, Action action)
    {
        b.OnClick.AddListener(action);
        return b;
    }
}
