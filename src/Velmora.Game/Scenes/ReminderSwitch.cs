using System.Numerics;
using Velmora.Game.Services;
using Velmora.Platform.Core;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Scenes;

/// <summary>The settings panel's "Reminders" switch: saved as "reminders" and handed to the notification service at once.</summary>
internal static class ReminderSwitch
{
    public static Toggle Add(Transform card, Vector2 position)
    {
        var toggle = UiFactory.Toggle(card, "reminders", "Reminders", position, 420, Prefs.GetInt(LocalPush.RemindersKey, 1) == 1);
        toggle.OnValueChanged.AddListener(on =>
        {
            Prefs.SetInt(LocalPush.RemindersKey, on ? 1 : 0);
            if (Engine.Current.GetService<INotificationService>() is { } service) service.Enabled = on;
        });
        return toggle;
    }
}
