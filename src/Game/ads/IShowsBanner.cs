namespace Pebblonia.Game;

/// <summary>
/// A script whose scene shows the banner. Only scenes that hold one do (the menu, the grown-ups' screen): on any
/// other the banner kept from them is away, strip and all, so play, the splash and the start screen stay calm.
/// </summary>
public interface IShowsBanner;
