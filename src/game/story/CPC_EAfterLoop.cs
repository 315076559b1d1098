/*
 * Explicit numbers; a field left unset reads as Continue.
 */
namespace Bellarune.Game;

public enum CPC_EAfterLoop { Continue = 0, Stop = 1 }
