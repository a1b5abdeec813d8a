/*
 * Gives TarnGameEvent its handler shape: one value in, nothing returned.
 */
namespace Stackyard.Game.Core;

public delegate void TarnGameEventHandler<in T>(T eventData);
