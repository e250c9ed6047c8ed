// The game's actions and their default bindings, given to the engine's action table at set-up: the
// first-person rig's (walk, look, use, jump, crouch, sprint, pause, view, fire), the house's brush and the
// yard's lean; and the names the controls page shows.
using Engine;
using Platform.FirstPerson;
using Platform.Npc;

namespace Game;

public static class GameControls
{
    /// <summary>Held to brush the teeth at the washbasin.</summary>
    public const string Brush = "brush";

    /// <summary>Adds the game's bindings to a runtime's action table (kept across resets to the defaults).</summary>
    public static void AddDefaults(GameRuntime runtime)
    {
        runtime.Input.Actions.AddDefaults(s_bind);
        runtime.Input.MoveAxesAction = FpsActions.Move;
        runtime.Input.LookAction = FpsActions.Look;
    }

    /// <summary>A table holding only the game's default bindings (what the hints and the controls page compare with).</summary>
    public static ActionTable DefaultTable()
    {
        var t = new ActionTable();
        t.AddDefaults(s_bind);
        return t;
    }

    private static readonly Action<ActionTable> s_bind = t =>
    {
        t.Bind(FpsActions.MoveForward, Key.W); t.Bind(FpsActions.MoveForward, Key.Up);
        t.Bind(FpsActions.MoveBack, Key.S); t.Bind(FpsActions.MoveBack, Key.Down);
        t.Bind(FpsActions.MoveLeft, Key.A); t.Bind(FpsActions.MoveLeft, Key.Left);
        t.Bind(FpsActions.MoveRight, Key.D); t.Bind(FpsActions.MoveRight, Key.Right);
        t.DefineVector(FpsActions.Move, FpsActions.MoveForward, FpsActions.MoveBack, FpsActions.MoveLeft, FpsActions.MoveRight,
                       GamepadAxis.LeftX, GamepadAxis.LeftY, unitLength: true);
        t.Bind(FpsActions.Use, Key.E); t.Bind(FpsActions.Use, Key.F); t.Bind(FpsActions.Use, GamepadButton.West);
        t.Bind(FpsActions.Jump, Key.Space); t.Bind(FpsActions.Jump, GamepadButton.South);
        t.Bind(FpsActions.Crouch, Key.C); t.Bind(FpsActions.Crouch, Key.LeftControl); t.Bind(FpsActions.Crouch, GamepadButton.East);
        t.Bind(FpsActions.Sprint, Key.LeftShift); t.Bind(FpsActions.Sprint, GamepadButton.LeftStick);
        t.Bind(FpsActions.Pause, Key.Escape); t.Bind(FpsActions.Pause, Key.P); t.Bind(FpsActions.Pause, GamepadButton.Start);
        t.Bind(FpsActions.ViewToggle, Key.V); t.Bind(FpsActions.ViewToggle, GamepadButton.Back);
        t.Bind(FpsActions.Fire, MouseButton.Left); t.Bind(FpsActions.Fire, GamepadButton.RightShoulder);
        t.Bind(Brush, Key.B);
        t.Bind(Brush, GamepadButton.North);
        // the yard's lean, so that the controls page lists it before the yard first binds it
        t.Bind(PlayerLean.LeanLeft, Key.Q);
        t.Bind(PlayerLean.LeanRight, Key.R);
    };

    /// <summary>Every action a player can rebind, in the order of the controls page, with its name there.</summary>
    public static readonly IReadOnlyList<(string Action, string Name)> Rebindable = new[]
    {
        (FpsActions.MoveForward, "Move forward"), (FpsActions.MoveBack, "Move back"),
        (FpsActions.MoveLeft, "Move left"), (FpsActions.MoveRight, "Move right"),
        (FpsActions.Use, "Use"), (FpsActions.Jump, "Jump"), (FpsActions.Crouch, "Crouch"),
        (FpsActions.Sprint, "Sprint"), (Brush, "Brush teeth"), (FpsActions.ViewToggle, "Switch view"),
        (FpsActions.Pause, "Pause"), (FpsActions.Fire, "Shoot (yard)"),
        (PlayerLean.LeanLeft, "Lean left (yard)"), (PlayerLean.LeanRight, "Lean right (yard)"),
    };

    /// <summary>The name of an action on the controls page.</summary>
    public static string NameOf(string action)
    {
        foreach (var (a, n) in Rebindable) if (a == action) return n;
        return action;
    }

    /// <summary>How a control is written on screen: "Left Shift", "Mouse L", "Pad A".</summary>
    public static string Describe(InputBinding b) => b.Device switch
    {
        BindingDevice.Mouse => (MouseButton)b.Code switch { MouseButton.Left => "Mouse L", MouseButton.Right => "Mouse R", _ => "Mouse M" },
        BindingDevice.Gamepad => (GamepadButton)b.Code switch
        {
            GamepadButton.South => "Pad A", GamepadButton.East => "Pad B", GamepadButton.West => "Pad X", GamepadButton.North => "Pad Y",
            GamepadButton.LeftShoulder => "Pad LB", GamepadButton.RightShoulder => "Pad RB", GamepadButton.Back => "Pad Back",
            GamepadButton.Start => "Pad Start", GamepadButton.LeftStick => "Pad LS", GamepadButton.RightStick => "Pad RS",
            GamepadButton.DpadUp => "Pad Up", GamepadButton.DpadDown => "Pad Down", GamepadButton.DpadLeft => "Pad Left", _ => "Pad Right",
        },
        _ => DescribeKey((Key)b.Code),
    };

    private static string DescribeKey(Key k)
    {
        if (k is >= Key.Digit0 and <= Key.Digit9) return ((int)(k - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var name = k.ToString();
        var sb = new System.Text.StringBuilder(name.Length + 2);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString().Replace("Control", "Ctrl", StringComparison.Ordinal);
    }
}
