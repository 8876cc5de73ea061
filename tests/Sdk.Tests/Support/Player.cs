namespace Sdk.Tests.Support;

/// <summary>Scripted pointer and keyboard input for a test world: clicks at an element's centre, typed text.</summary>
public sealed class Player
{
    readonly World world;
    readonly ScriptedInput input = new();

    public Player(World world)
    {
        this.world = world;
        world.InputSource = input;
    }

    /// <summary>Presses and releases the pointer over the element's centre (two frames).</summary>
    public void Click(Component element)
    {
        var centre = ((RectTransform)element.Transform).GetScreenRect().Center;
        input.Next().Press(centre.X, centre.Y);
        world.Step();
        input.Next().Release();
        world.Step();
    }

    /// <summary>Clicks the field and types into it.</summary>
    public void TypeInto(InputField field, string text)
    {
        Click(field);
        input.Next().Type(text);
        world.Step();
    }
}
