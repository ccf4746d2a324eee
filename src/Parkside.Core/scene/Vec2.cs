/*
 * Holds two floats compared by value, so setters detect unchanged positions.
 */
namespace Parkside.Scene;

public readonly record struct Vec2(float X, float Y);
