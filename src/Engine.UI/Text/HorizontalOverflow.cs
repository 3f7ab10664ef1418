/*
 * Chooses whether lines break at the rect's width or run past it.
 */
namespace Engine.UI;

public enum HorizontalOverflow { Wrap = 0, Overflow = 1 }
