using Engine;
using Ulvenca.Core;
using Ulvenca.SharedData;

namespace Ulvenca.ProgressTracker.UI;

/// The titles of one list's rows at one size: the largest at which every one of them fits, so a
/// long title does not stand smaller than the others.
internal static class ListTitles
{
    /// The size a row's title is made with, and the smallest it may take: above the texts under it.
    public const float Size = 40f;
    public const float Floor = 34f;

    public static void Share<TConfig, TData>(IEnumerable<BaseProgressView<TConfig, TData>?> rows)
        where TConfig : ProgressItemConfig
        where TData : class, IProgressData
    {
        var titles = new List<Label>();
        foreach (var row in rows)
        {
            if (row && row!.title) titles.Add(row.title!);
        }
        if (titles.Count == 0) return;
        foreach (var title in titles) title.FontSize = Size;
        var shared = titles.Min(title => title.DrawnFontSize);
        foreach (var title in titles) title.FontSize = shared;
    }
}
