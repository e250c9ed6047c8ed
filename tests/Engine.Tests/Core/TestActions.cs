namespace Engine.Tests.Core;

/// <summary>A small first-person action set for engine tests, given to the table the way a game gives its own at set-up.</summary>
public static class TestActions
{
    public const string Move = "move", Look = "look", Use = "use", Jump = "jump", Crouch = "crouch", Fire = "fire";
    public const string Forward = "move-forward", Back = "move-back", Left = "move-left", Right = "move-right";

    public static readonly Action<ActionTable> Bind = t =>
    {
        t.Bind(Forward, Key.W); t.Bind(Forward, Key.Up);
        t.Bind(Back, Key.S); t.Bind(Left, Key.A); t.Bind(Right, Key.D);
        t.DefineVector(Move, Forward, Back, Left, Right, GamepadAxis.LeftX, GamepadAxis.LeftY, unitLength: true);
        t.Bind(Use, Key.E); t.Bind(Use, Key.F); t.Bind(Use, GamepadButton.West);
        t.Bind(Jump, Key.Space); t.Bind(Jump, GamepadButton.South);
        t.Bind(Crouch, Key.C); t.Bind(Crouch, Key.LeftControl); t.Bind(Crouch, GamepadButton.East);
        t.Bind(Fire, MouseButton.Left);
    };

    /// <summary>Gives <paramref name="input"/> the set, as a game's set-up does.</summary>
    public static InputSystem Install(InputSystem input)
    {
        input.Actions.AddDefaults(Bind);
        input.MoveAxesAction = Move;
        input.LookAction = Look;
        return input;
    }

    public static ActionTable Table()
    {
        var t = new ActionTable();
        t.AddDefaults(Bind);
        return t;
    }
}
