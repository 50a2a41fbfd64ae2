/*
 * Lists the particle shapes a BurstEffect can be made with.
 */
namespace Pebblonia.Platform;

public enum BurstShape { Star, Confetti, Circle }
