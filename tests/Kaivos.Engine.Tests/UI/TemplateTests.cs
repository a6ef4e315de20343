/*
 * Checks that copies taken from a Pool of an inactive row template work independently. The pool
 * copies the template under the column, the layout stacks the copies, and the test compares their
 * text, places and clicks.
 */
using System.Numerics;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;

namespace Kaivos.Engine.Tests.UI;

public class TemplateTests
{
    [Fact]
    public void Copies_of_a_row_template_lay_out_draw_and_click_on_their_own()
    {
        var f = new UiFixture();
        var column = f.Rect("column", null, 0, 0, 400, 1000).SceneObject.AddComponent<VerticalLayout>();
        var template = f.ButtonAt("row", column.SceneObject, 0, 0, 400, 100);
        var label = f.Scene.CreateObject("label", template.SceneObject).AddComponent<Text>();
        label.Rect.FillParent();
        label.Content = "template";
        var templateClicks = 0;
        template.OnClick += () => templateClicks++;
        // Inactive, the template takes no slot and draws nothing, so the first copy gets the top
        // slot at y 900 and two texts are drawn, not three.
        template.SceneObject.SetActive(false);

        var pool = new Pool<Button>(template, column.SceneObject);
        var first = pool.Take();
        var second = pool.Take();
        second.SceneObject.Find("label")!.GetRequiredComponent<Text>().Content = "second";
        var secondClicks = 0;
        second.OnClick += () => secondClicks++;

        var texts = f.Commands(UiDrawKind.Text).ConvertAll(c => c.TextSpan.ToString());
        Assert.Equal(["template", "second"], texts);
        Assert.Equal(900f, first.GetComponent<UiRect>()!.WorldRect.Y, 3);
        Assert.Equal(800f, second.GetComponent<UiRect>()!.WorldRect.Y, 3);

        // Hits the second copy, which spans y 800 to 900. The handler added to the template before
        // copying must stay silent.
        f.Tap(new Vector2(200, 850));
        Assert.Equal((0, 1), (templateClicks, secondClicks));
    }
}
