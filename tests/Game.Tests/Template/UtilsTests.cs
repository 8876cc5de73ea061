/*
 * Checks small shared helpers: amount formatting, switching panel groups, replacing vector
 * components and finding the nearest position. Expected values are worked out by hand around the
 * edges, such as ties and exact limits. Tests that need scene objects create a TestWorld first and
 * dispose it at the end.
 */
using System.Numerics;
using Kiln;
using Ostrand;

namespace Game.Tests.Template;

public sealed class UtilsTests
{
    /// <summary>
    /// Zeros after the space are kept, so 1005 gives "1 005" and not "1 5". From one million on,
    /// the result is an empty text.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1 000")]
    [InlineData(1005, "1 005")]
    [InlineData(12345, "12 345")]
    [InlineData(999999, "999 999")]
    [InlineData(1000000, "")]
    public void Amounts_get_a_space_before_the_last_three_digits(int amount, string expected) =>
        Assert.Equal(expected, Utils.FormatAmountString(amount));

    [Fact]
    public void Hiding_all_groups_with_one_not_in_the_list_disables_every_group()
    {
        using var t = new TestWorld();
        var groups = Enumerable.Range(0, 3).Select(i => new SceneObject("g" + i).AddComponent<PanelGroup>()).ToArray();
        // Not in the list, so no group is spared and all are switched off.
        var stranger = new SceneObject("other").AddComponent<PanelGroup>();
        Utils.HideAllCGs(groups, stranger);
        Assert.All(groups, g => Assert.True(g.Alpha == 0 && !g.Interactable && !g.BlocksRaycasts));

        Utils.HideAllCGs(groups, groups[1]);
        Assert.Equal([0f, 1f, 0f], groups.Select(g => g.Alpha));
        Assert.True(groups[1].Interactable && groups[1].BlocksRaycasts);
    }

    [Fact]
    public void With_replaces_only_the_given_components() =>
        Assert.Equal(new Vector3(1, 5, 3), new Vector3(1, 2, 3).With(y: 5));

    [Fact]
    public void The_closest_transform_must_be_strictly_inside_the_limit_and_ties_keep_the_earlier()
    {
        using var t = new TestWorld();
        var source = new SceneObject("s").Transform;
        Transform At(float x) { var o = new SceneObject("p"); o.Transform.Position = new Vector3(x, 0, 0); return o.Transform; }
        // The first two are equally far from the source, at 2, so the earlier one in the array
        // must win.
        var a = At(2); var b = At(-2); var far = At(5);
        // At distance 5 with a limit of 5 nothing is found, as the limit itself is outside.
        Assert.Null(Utils.GetClosestTransformInArray(source, [far], 5f));
        Assert.Same(a, Utils.GetClosestTransformInArray(source, [a, b, far], 10f));
        Assert.Equal(1, Utils.GetClosestVectorIndexInArray(Vector3.Zero, [new(3, 0, 0), new(1, 0, 0), new(-1, 0, 0)], 2f));
        // No vector within the limit gives -1, so callers must check before using the index.
        Assert.Equal(-1, Utils.GetClosestVectorIndexInArray(Vector3.Zero, [new(2, 0, 0)], 2f));
    }
}
