/*
 * Guards the references that hold the scene together. One test removes a manager before start-up
 * and expects a refusal that names it. The other copies each template and walks the template and
 * the copy in step, field by field, to see that inner references moved to the copy and outer ones
 * stayed.
 */
using Kaivos.Engine.Scene;
using Kaivos.Game.Collection;
using Kaivos.Game.Run;
using Kaivos.Game.World;

namespace Kaivos.Game.Tests;

public class SceneWiringTests
{
    /// <summary>
    /// Brings an object and a component reference to one comparable form. Null and values of other
    /// types become null.
    /// </summary>
    private static SceneObject? PartOf(object? reference) => reference switch
    {
        SceneObject o => o,
        Component c => c.SceneObject,
        _ => null,
    };

    /// <summary>
    /// Climbs from the object to the top, giving for instance "/A/B". The object must lie under the
    /// top, or the climb runs out of parents.
    /// </summary>
    private static string PathUnder(SceneObject top, SceneObject o) => o == top ? "" : PathUnder(top, o.Parent!) + "/" + o.Name;

    /// <summary>
    /// Lists a parent before its children, in child order, so a template and its copy yield their
    /// parts in the same sequence.
    /// </summary>
    private static IEnumerable<SceneObject> Tree(SceneObject o) => [o, .. o.Children.SelectMany(Tree)];

    public static TheoryData<string> EveryManager => [.. GameManagers.Names];

    [Theory]
    [MemberData(nameof(EveryManager))]
    public void A_manager_left_out_of_the_scene_stops_start_up_naming_it_and_leaves_nothing_published(string manager)
    {
        var e = Assert.Throws<MissingManagerException>(() =>
            new GameHarness(returningPlayer: false, rewire: scene => scene.Find("Managers/" + manager)!.Destroy()));

        Assert.Equal([manager], e.Managers);
        Assert.Equal($"no {manager} is live in the scene", e.Message);
        // Every name is missing again, including the managers that were present in the scene, so a
        // failed start leaves no static instance for a later test.
        Assert.Equal(GameManagers.Names, GameManagers.Missing());
    }

    [Fact]
    public void A_copy_of_each_template_drives_its_own_parts_and_keeps_what_points_outside()
    {
        using var h = new GameHarness(returningPlayer: false);
        var nodes = NodeManager.instance;
        SceneObject[] templates =
        [
            GameManager.instance.nodePrefab, nodes.potPrefab, nodes.coinPilePrefab, nodes.chestPrefab, nodes.crystalPrefab,
            CollectionManager.instance.lootListPrefab, CollectionManager.instance.itemElementPrefab, CollectionManager.instance.minerElementPrefab,
            .. nodes.liquidPrefabs,
        ];
        foreach (var template in templates)
        {
            var copy = SceneObject.Instantiate(template, template.Parent);
            // Components are paired by index below, which relies on both trees being walked in the
            // same order.
            var originals = Tree(template).SelectMany(o => o.Components).ToList();
            var copies = Tree(copy).SelectMany(o => o.Components).ToList();
            var checkedInside = 0;
            for (var i = 0; i < originals.Count; i++)
            {
                foreach (var field in SceneRefs.Of(originals[i].GetType()))
                {
                    // List fields read as null on both sides, so only single references are
                    // compared here.
                    var was = field.IsList ? null : PartOf(field.Info.GetValue(originals[i]));
                    var now = field.IsList ? null : PartOf(field.Info.GetValue(copies[i]));
                    var name = $"{template.Name}: {originals[i].GetType().Name}.{field.Info.Name}";
                    if (was is not null && (was == template || was.IsDescendantOf(template)))
                    {
                        Assert.True(now is not null && (now == copy || now.IsDescendantOf(copy)), $"{name} still drives the template's part");
                        // Being inside the copy is not enough: the path must match too, or a field
                        // could point at the wrong part of the right copy.
                        Assert.Equal(PathUnder(template, was), PathUnder(copy, now!));
                        checkedInside++;
                    }
                    else
                    {
                        // A reference to something outside the template must stay the very same
                        // object, and an empty one must stay empty.
                        Assert.Same(was, now);
                    }
                }
            }
            // A template whose components hold scene references must have at least one pointing
            // into itself, so the loop cannot pass without having compared anything.
            Assert.True(checkedInside > 0 || !originals.Any(c => SceneRefs.Of(c.GetType()).Count > 0), $"{template.Name} has no reference into itself");
        }
    }
}
