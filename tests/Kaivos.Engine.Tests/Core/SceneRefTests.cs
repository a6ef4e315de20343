/*
 * Exercises marked scene-reference fields on components: how copying an object redirects them, how
 * a scan reports required ones that lead nowhere, and how a mark on an unsuitable field type is
 * refused. Each scene test builds a fresh scene and hangs Panel components on its objects. Broken
 * is never added to a scene; its type alone is handed to the lookup, which must throw.
 */
using Kaivos.Engine.Platform;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.Tests.Core;

public class SceneRefTests
{
    private sealed class Panel : Component
    {
        [SceneRef] public SceneObject title;
        [SceneRef] public List<SceneObject> rows = [];
        [SceneRef(Optional = true)] public Panel? next = null;
    }

    private sealed class Broken : Component
    {
        [SceneRef] public string name = "";
    }

    private static Scene.Scene NewScene() => new(new EngineLog(new MemoryLogSink()));

    [Fact]
    public void A_copy_gets_its_own_list_of_its_own_parts()
    {
        using var scene = NewScene();
        var template = scene.CreateObject("template");
        var panel = template.AddComponent<Panel>();
        panel.title = scene.CreateObject("title", template);
        // Created without a parent, so it is not part of the template. The copy must keep pointing
        // at this same object, while "row" and "title" are swapped for the copy's own children.
        var outside = scene.CreateObject("outside");
        panel.rows = [scene.CreateObject("row", template), outside];

        var copy = SceneObject.Instantiate(panel, null);

        Assert.NotSame(panel.rows, copy.rows);
        Assert.Same(copy.SceneObject.Find("row"), copy.rows[0]);
        Assert.Same(outside, copy.rows[1]);
        Assert.Same(copy.SceneObject.Find("title"), copy.title);
        Assert.Equal(2, panel.rows.Count);
    }

    [Fact]
    public void Required_references_left_empty_or_destroyed_are_named_and_optional_ones_are_not()
    {
        using var scene = NewScene();
        var host = scene.CreateObject("Screens");
        var empty = scene.CreateObject("Empty", host).AddComponent<Panel>();
        var stale = scene.CreateObject("Stale", host).AddComponent<Panel>();
        stale.title = scene.CreateObject("gone");
        // The field still holds a non-null object here, so the scan has to treat a destroyed
        // target like an empty one.
        stale.title.Destroy();
        var wired = scene.CreateObject("Wired", host).AddComponent<Panel>();
        // Any living object will do for a required field. The null next and the empty rows of
        // these panels must stay out of the report.
        wired.title = host;

        var missing = SceneRefs.FindUnwired(scene).Select(u => u.ToString()).ToList();

        Assert.Equal(["Panel.title on 'Screens/Empty'", "Panel.title on 'Screens/Stale'"], missing);
        var e = Assert.Throws<UnwiredSceneException>(() => SceneRefs.Verify(scene));
        Assert.Contains("Panel.title on 'Screens/Empty'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Marking_a_field_that_is_not_a_scene_part_is_refused_with_its_name()
    {
        var e = Assert.Throws<InvalidOperationException>(() => SceneRefs.Of(typeof(Broken)));
        Assert.Contains("Broken.name", e.Message, StringComparison.Ordinal);
    }
}
