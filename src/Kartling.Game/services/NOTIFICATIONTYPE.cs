namespace Kartling.Game;

/// <summary>Kinds of notification scheduled by kind; at most one of each is pending.</summary>
public enum NOTIFICATIONTYPE { NONE = 0, NEW = 1, SCHEDULE = 2, MISSION = 3 }

/// <summary>The fixed texts of one kind.</summary>
public sealed record NotificationStrings(NOTIFICATIONTYPE notiType, string title, string message);
