namespace Tunara.Charts;

/// <summary>The game's four lanes, in the order of its lanes 0 to 3.</summary>
public enum ChartLane { Left, Up, Down, Right }
