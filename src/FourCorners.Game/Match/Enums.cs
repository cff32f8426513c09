/*
 * Names the match's states and kinds with explicit numbers, so reordering members changes no
 * value; the match controller branches on StatusGame and StatusNetwork.
 */
namespace FourCorners.Game;

public enum StatusGame { Nothing = 0, SearchingForPlayer = 1, Start = 2, Playing = 3, End = 4 }

public enum StatusNetwork { Offline = 0, Online = 1 }

public enum TurnState { Nothing = 0, Waiting = 1, Start = 2, InTurn = 3, Extra = 4, End = 5, Goal = 6 }

public enum TypeTile { Normal = 0, Spike = 1, Pipe = 2, Player = 3, Goal = 4 }

public enum StatusDice { Start = 0, Rolling = 1, End = 2 }

public enum TypeTarget { Nothing = 0, ShowroomPawn = 1 }
