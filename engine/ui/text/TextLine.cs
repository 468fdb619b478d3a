namespace Engine;

/// One drawn line of a label: where it starts in the displayed text, how many characters it
/// holds (trailing blanks left out) and how wide they are at the drawn size.
internal readonly record struct TextLine(int Start, int Length, float Width);
