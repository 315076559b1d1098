/*
 * Explicit numbers; a field left unset reads as EaseInAndOut.
 */
namespace Bellarune.Game;

public enum CPC_ECurveType { EaseInAndOut = 0, Linear = 1, Custom = 2 }
