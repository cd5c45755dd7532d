namespace Kartling.Game;

/// <summary>Kinds of daily mission: how its progress is counted.</summary>
public enum MISSIONTYPE { NONE, KILLCOUNT, KILLPERMATCH, WINROW, MATCHWIN, MATCHCOUNT, CATUSED }
