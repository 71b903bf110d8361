using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.UI;

namespace Velmora.Platform.Services;

/// <summary>
/// Small notices stacked up from the bottom-right corner of the window (clear of the top, where banners show), over every scene: a reminder that the desktop could not
/// show, or a word from the game ("link copied"). A click opens the notice; each one goes by itself after
/// <see cref="Seconds"/> seconds of real time. The canvas is made at the first notice and kept across scene loads.
/// Main thread only.
/// </summary>
public sealed class InGameNotices : INotificationPresenter
{
    public const float Seconds = 6f;
    private const float Width = 460, Height = 104, Gap = 12;

    private readonly Engine engine;
    private Canvas? canvas;

    public InGameNotices(Engine engine) => this.engine = engine;

    /// <summary>The notices on screen, oldest first.</summary>
    public IReadOnlyList<GameObject> Open => canvas is { IsDestroyed: false }
        ? canvas.Transform.Children.Select(c => c.GameObject).Where(g => !g.IsDestroyed).ToList()
        : [];

    public void Show(NotificationContent content, Action opened) => Show(content.Title, content.Body, opened);

    public GameObject Show(string title, string body, Action? opened = null)
    {
        var root = Root().Transform;
        var index = Open.Count;
        var card = UiFactory.Panel(root, "Notice", new Vector2(-Width / 2 - 24, Height / 2 + 96 + index * (Height + Gap)), new Vector2(Width, Height), UiAnchor.BottomRight);
        var t = card.Transform;
        UiFactory.Icon(t, "Icon", Icons.Notifications, new Vector2(44, 0), 40, UiTheme.Accent, UiAnchor.Left);
        var head = UiFactory.Label(t, "Title", title, new Vector2(40, 20), new Vector2(Width - 110, 34), UiTheme.FontBody, TextAlign.Left, UiTheme.TextPrimary, bold: true);
        head.AutoFit = true;
        var text = UiFactory.Label(t, "Body", body, new Vector2(40, -16), new Vector2(Width - 110, 40), UiTheme.FontCaption, TextAlign.Left, UiTheme.TextMuted);
        text.Wrap = true;
        var button = card.GameObject.AddComponent<Button>();
        button.TargetGraphic = card;
        var life = card.GameObject.AddComponent<NoticeLife>();
        button.OnClick.AddListener(() =>
        {
            life.Close();
            opened?.Invoke();
        });
        return card.GameObject;
    }

    private Canvas Root()
    {
        if (canvas is { IsDestroyed: false }) return canvas;
        var previous = Engine.HasCurrent ? Engine.Current : null;
        engine.MakeCurrent();
        canvas = UiFactory.Canvas("Notices", sortOrder: 1000);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        previous?.MakeCurrent();
        return canvas;
    }

    /// <summary>Takes a notice away after its time, counted in real time so a paused game still clears it.</summary>
    private sealed class NoticeLife : Behaviour
    {
        private float left = Seconds;

        public void Close()
        {
            if (!GameObject.IsDestroyed) GameObject.Destroy(GameObject);
        }

        protected internal override void Update()
        {
            left -= Time.UnscaledDeltaTime;
            if (left <= 0) Close();
        }
    }
}
