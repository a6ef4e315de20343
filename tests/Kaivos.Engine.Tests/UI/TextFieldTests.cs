/*
 * Takes a TextField through focus, filtered typing, deletion, submission and loss of focus in one
 * continuous scene, so later steps depend on the value left by earlier ones. Type and Press feed
 * one input frame at a time through the fixture.
 */
using System.Numerics;
using Kaivos.Engine.Input;
using Kaivos.Engine.UI;

namespace Kaivos.Engine.Tests.UI;

public class TextFieldTests
{
    [Fact]
    public void A_tapped_field_takes_what_it_accepts_up_to_its_length_and_hands_it_over_on_enter()
    {
        var f = new UiFixture();
        var field = f.Box("Field", null, 100, 100, 400, 100).SceneObject.AddComponent<TextField>();
        var other = f.Box("Other", null, 100, 300, 400, 100).SceneObject.AddComponent<TextField>();
        field.Display = f.Scene.CreateObject("Text", field.SceneObject).AddComponent<Text>();
        field.Placeholder = "Code";
        field.MaxLength = 5;
        field.Accepts = static c => char.IsAsciiLetterOrDigit(c);
        var submitted = new List<string>();
        field.OnSubmit += submitted.Add;
        f.Frame();
        Assert.Equal("Code", field.Display.Content);

        Type(f, "ab");
        Assert.Equal("", field.Value); // not focused: typing goes nowhere

        f.Tap(new Vector2(300, 150));
        Assert.True(field.Focused);
        // The filter drops the punctuation and the space, which leaves "abcdef", and the length
        // limit of 5 then cuts the "f". The underscore is shown only in the display and is not
        // part of the value.
        Type(f, "a;b$c de/f");
        Assert.Equal("abcde", field.Value);
        Assert.Equal("abcde_", field.Display.Content);

        Press(f, Key.Backspace);
        Assert.Equal("abcd", field.Value);
        Press(f, Key.Enter);
        Assert.Equal(["abcd"], submitted);

        // Focusing the second field takes focus from the first, which keeps its value and loses
        // the underscore.
        f.Tap(new Vector2(300, 350));
        Assert.True(other.Focused);
        Assert.False(field.Focused);
        Assert.Equal("abcd", field.Display.Content);
    }

    private static void Type(UiFixture f, string text)
    {
        f.Input.BeginFrame();
        f.Input.TypedText = text;
        f.Frame();
    }

    /// <summary>
    /// Uses one frame for key down and another for key up, so the next Press starts from a released
    /// key.
    /// </summary>
    private static void Press(UiFixture f, Key key)
    {
        f.Input.BeginFrame();
        f.Input.SetKey(key, true);
        f.Frame();
        f.Input.BeginFrame();
        f.Input.SetKey(key, false);
        f.Frame();
    }
}
