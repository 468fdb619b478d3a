namespace Ulvenca.Localization;

/// The cell separator of the localization sheet.
public enum Extention
{
    TSV = 0,
    CSV = 1,
}
