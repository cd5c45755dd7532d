using System.Globalization;

namespace Kartling.Game;

/// <summary>The "notification" record: one whole number followed by "|", for example "1|".</summary>
public sealed class NotificationRecord
{
    public const string Key = "notification";

    public int iosNotification;

    public NotificationRecord(int iosNotification) => this.iosNotification = iosNotification;

    /// <summary>Reads a stored record; null when there is none. Empty pieces are dropped; a first piece that is no number reads as 0.</summary>
    public static NotificationRecord? Parse(string? stored)
    {
        if (string.IsNullOrEmpty(stored)) return null;
        var pieces = stored.Split(GameManager.spliter_stroke, StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length == 0) return new NotificationRecord(0);
        return new NotificationRecord(int.TryParse(pieces[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0);
    }

    public string Format() => iosNotification.ToString(CultureInfo.InvariantCulture) + GameManager.spliter_stroke;
}
