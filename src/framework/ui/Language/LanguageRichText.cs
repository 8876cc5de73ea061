using Kiln;

namespace ZelvoFramework;

/// <summary>As <see cref="LanguageText"/>, for a rich-text label (colour and size tags in the table's text are kept).</summary>
public sealed class LanguageRichText : LanguageText
{
    protected override Text? FindLabel()
    {
        var label = GetComponent<Text>();
        if (label is not null) label.SupportRichText = true;
        return label;
    }
}
