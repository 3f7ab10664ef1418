/*
 * Names the two ways to treat text taller than its rect.
 */
namespace Engine.UI;

public enum VerticalOverflow { Truncate = 0, Overflow = 1 }
