using Twinblade.Desktop.Shell;

namespace Twinblade.Desktop.Tests.Shell;

/// <summary>How a setting's row steps: the arrows stop at the ends of a scale, a pair flips, Enter goes round.</summary>
public sealed class ChoiceItemTests
{
    private static readonly int[] Volumes = [0, 50, 100];
    private static readonly int[] Pair = [1, 0];

    [Theory]
    [InlineData("scale", 100, MenuCommand.Right, 100)] // the loudest stays the loudest
    [InlineData("scale", 0, MenuCommand.Left, 0)]
    [InlineData("scale", 50, MenuCommand.Right, 100)]
    [InlineData("scale", 50, MenuCommand.Left, 0)]
    [InlineData("scale", 100, MenuCommand.Accept, 0)] // Enter goes round, or the lowest could not be reached by it
    [InlineData("pair", 0, MenuCommand.Right, 1)]
    [InlineData("pair", 1, MenuCommand.Left, 0)]
    [InlineData("pair", 0, MenuCommand.Accept, 1)]
    public void A_step_from_a_value_lands_where_a_player_expects(string list, int from, MenuCommand command, int expected)
    {
        int value = from, writes = 0;
        var item = new ChoiceItem<int>("Row", list == "pair" ? Pair : Volumes, () => value, v => { value = v; writes++; }, v => v.ToString());
        var menu = new Menu("Test", [item], () => { });

        menu.Handle(command);

        Assert.Equal(expected, value);
        Assert.Equal(from == expected ? 0 : 1, writes); // a step that changes nothing saves nothing
    }

    [Fact]
    public void A_click_on_the_right_half_of_the_loudest_volume_keeps_it()
    {
        int value = 100;
        var item = new ChoiceItem<int>("Master volume", Volumes, () => value, v => value = v, v => v.ToString());
        var menu = new Menu("Test", [item], () => { });
        menu.PlaceRow(0, x: 0, y: 0, w: 400, h: 50, valueX: 200);

        menu.Pointer(new(390, 25), click: true);
        Assert.Equal(100, value);
        menu.Pointer(new(210, 25), click: true);
        Assert.Equal(50, value);
    }
}
