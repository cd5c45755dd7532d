namespace Kartling.Game;

/// <summary>Kinds of daily mission.</summary>
public enum MISSIONTYPE { KILLCOUNT, KILLPERMATCH, WINROW, MATCHWIN, MATCHCOUNT, CATUSED }
