namespace Pebblonia.Game;

/// <summary>How far a child has come with a word.</summary>
public enum WordStage { notMet, learning, known }
