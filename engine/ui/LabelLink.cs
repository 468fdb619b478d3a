namespace Engine;

/// A link region of a label: its id (from the link tag), its shown text, and where that text
/// starts in the label's displayed text.
public sealed record LabelLink(int Index, string Id, string Text, int Start, int Length);
