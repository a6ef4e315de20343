using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;

namespace Kaivos.Game.Shell;

/// <summary>
/// Keeps a UI text in the selected language: the text shows the table's wording of <see cref="key"/>, and is
/// written again whenever the language changes.
/// </summary>
public sealed class StaticTextTranslator : Component
{
    public TextKey key;

    /// <summary>What the text's "{0}" stands for, if it has one.</summary>
    public string? argument;

    /// <summary>Shows <paramref name="textKey"/> on <paramref name="text"/> from now on, in whatever language is selected.</summary>
    public static Text Bind(Text text, TextKey textKey, string? value = null)
    {
        var translator = text.GetComponent<StaticTextTranslator>() ?? text.SceneObject.AddComponent<StaticTextTranslator>();
        translator.key = textKey;
        translator.argument = value;
        SettingsManager.instance.AddTextElementToTranslationList(translator);
        translator.Translate();
        return text;
    }

    protected override void OnEnable()
    {
        // Copies of a template register here, as do texts built before the settings manager existed.
        SettingsManager.instance.AddTextElementToTranslationList(this);
        Translate();
    }

    public void Translate()
    {
        if (key.Name is not null && GetComponent<Text>() is { } text)
        {
            var wording = SettingsManager.Text(key);
            text.Content = argument is null ? wording : wording.Replace("{0}", argument, StringComparison.Ordinal);
        }
    }
}
