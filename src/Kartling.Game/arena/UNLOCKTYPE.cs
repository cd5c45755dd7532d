namespace Kartling.Game;

/// <summary>How a cat is unlocked.</summary>
public enum UNLOCKTYPE { NONE, COIN, ELIM, WIN, DAY, RANK, PLAY }
