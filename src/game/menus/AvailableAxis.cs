/*
 * Names three axes, numbered 0 to 2 in X, Y, Z order.
 */
namespace Bellarune.Game;

public enum AvailableAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}
