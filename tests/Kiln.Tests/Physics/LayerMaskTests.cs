/*
 * Checks the static table of layer names and the int masks built from layers: one bit for each
 * layer from 0 to 31, where a name is first resolved through the table. The table outlives a test,
 * so only the naming test writes valid entries to it.
 */
namespace Kiln.Tests.Physics;

public class LayerMaskTests
{
    [Fact]
    public void Names_and_layers_map_both_ways()
    {
        // Layers 26..28 are this test's own: the name table is shared by every world.
        LayerMask.SetLayerName(26, "Test Gate");
        LayerMask.SetLayerName(27, "Test Enemy");
        Assert.Equal(26, LayerMask.NameToLayer("Test Gate"));
        Assert.Equal("Test Enemy", LayerMask.LayerToName(27));
        // The unknown name adds no bit, which leaves 0x0C000000 from layers 26 and 27.
        Assert.Equal((1 << 26) | (1 << 27), LayerMask.GetMask("Test Gate", "Test Enemy", "no such layer"));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));

        LayerMask.SetLayerName(28, "Test Gate"); // a name belongs to one layer only
        Assert.Equal(28, LayerMask.NameToLayer("Test Gate"));
        Assert.Equal("", LayerMask.LayerToName(26));
        LayerMask.SetLayerName(28, null);
        Assert.Equal(-1, LayerMask.NameToLayer("Test Gate"));
        Assert.Equal(-1, LayerMask.NameToLayer(null));
        Assert.Equal("", LayerMask.LayerToName(32));
    }

    [Theory]
    [InlineData(new[] { 0 }, 0, true)]
    [InlineData(new[] { 31 }, 31, true)]
    [InlineData(new[] { 31 }, 30, false)]
    [InlineData(new[] { 1, 2, 3 }, 2, true)]
    [InlineData(new int[0], 0, false)]
    public void Masks_contain_their_layers(int[] layers, int layer, bool expected)
    {
        // No layers give mask 0, which contains nothing. Layer 31 is the sign bit, so a check for
        // a result above zero would miss it.
        Assert.Equal(expected, LayerMask.Contains(LayerMask.GetMask(layers), layer));
    }

    [Fact]
    public void Out_of_range_layers_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.GetMask(32));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(-1, "x"));
        // Contains answers false where GetMask throws. A bare 1 << 32 wraps to 1 << 0 in C# and
        // would wrongly match.
        Assert.False(LayerMask.Contains(LayerMask.Everything, 32));
    }
}
