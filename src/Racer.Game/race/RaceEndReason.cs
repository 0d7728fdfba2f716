namespace Racer.Game.Race;

/// <summary>Why a race ended, as the results tell the player.</summary>
public enum RaceEndReason { None, Crash, TimeUp, Bomb, Decided, Mission, Left, RivalLeft }
