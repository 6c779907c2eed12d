using System.Reflection;

namespace Ridgeline.Engine;

/// <summary>How a button looks now.</summary>
public enum ButtonLook
{
    /// <summary>At rest.</summary>
    Normal,

    /// <summary>The pointer is over it.</summary>
    Hover,

    /// <summary>Held down under the pointer.</summary>
    Pressed,

    /// <summary>Not interactable.</summary>
    Disabled,
}

/// <summary>One operation a button calls when clicked: a named method, with an optional whole-number argument.</summary>
public sealed class ButtonBinding
{
    private readonly Action<int>? call;

    internal ButtonBinding(string operation, int? argument, object? target, Action<int> call)
    {
        Operation = operation;
        Argument = argument;
        Target = target;
        this.call = call;
    }

    /// <summary>The operation's name, a public method of the bound component.</summary>
    public string Operation { get; }

    /// <summary>The argument passed, or null for an operation without one.</summary>
    public int? Argument { get; }

    /// <summary>The component whose method is called, or null for a bound action.</summary>
    public object? Target { get; }

    internal void Invoke() => call?.Invoke(Argument ?? 0);
}

/// <summary>
/// A clickable widget: a look per state, an optional centred label, and operations it
/// calls once per click while interactable. Clicks come from the pointer through the
/// canvas (press and release over the button, without a drag), from Submit while the
/// keys or the gamepad have the focus on it, or from its <see cref="Shortcut"/>.
/// </summary>
public sealed class Button : UiElement
{
    private readonly List<ButtonBinding> bindings = new();
    private string? shortcut;

    /// <summary>Whether clicks do anything; a disabled button draws greyed.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Fill at rest.</summary>
    public Rgba NormalColor { get; set; } = new(38, 110, 190);

    /// <summary>Fill with the pointer over it.</summary>
    public Rgba HoverColor { get; set; } = new(58, 138, 222);

    /// <summary>Fill while held.</summary>
    public Rgba PressedColor { get; set; } = new(26, 80, 146);

    /// <summary>Fill while not interactable.</summary>
    public Rgba DisabledColor { get; set; } = new(70, 76, 84, 200);

    /// <summary>Corner roundness, 0 square to 1 fully round.</summary>
    public float Roundness { get; set; } = 0.3f;

    /// <summary>Text drawn centred on the button; empty for none.</summary>
    public string Label { get; set; } = "";

    /// <summary>Label letter height in canvas units.</summary>
    public float LabelSize { get; set; } = 24f;

    /// <summary>Label colour.</summary>
    public Rgba LabelColor { get; set; } = Rgba.White;

    /// <summary>
    /// Whether the keys or the gamepad start on this button when they first move on its screen
    /// (its main action). On a modal card the first Submit presses it at once.
    /// </summary>
    public bool FocusFirst { get; set; }

    /// <summary>Whether Cancel (Esc, the gamepad's right face button) presses it in a menu: the screen's Back or Close.</summary>
    public bool Cancels { get; set; }

    /// <summary>
    /// The named input button (<see cref="Input.SubmitButton"/>, say) that presses this button
    /// in one press while it shows and nothing covers it at its centre: for a button whose label
    /// names its key. Unlike Submit on the focus it needs no first press to show the focus, and
    /// it works in play, where the pointer is held and the canvas otherwise takes no keys.
    /// </summary>
    public string? Shortcut
    {
        get => shortcut;
        set
        {
            shortcut = value;
            if (!IsLive) return;
            World.Canvas.shortcutButtons.Remove(this);
            if (value != null) World.Canvas.shortcutButtons.Add(this);
        }
    }

    /// <summary>Clicks that ran the bound operations since the button was made.</summary>
    public int ClickCount { get; private set; }

    /// <summary>The bound operations in the order they run.</summary>
    public IReadOnlyList<ButtonBinding> Bindings => bindings;

    /// <inheritdoc />
    public override bool TakesPointer => true;

    /// <summary>The look for this frame, from the canvas's hover and press state.</summary>
    public ButtonLook Look
    {
        get
        {
            if (!Interactable) return ButtonLook.Disabled;
            var canvas = World.Canvas;
            if (canvas.Pressed == this && canvas.Hovered == this) return ButtonLook.Pressed;
            return canvas.Hovered == this || canvas.Focused == this ? ButtonLook.Hover : ButtonLook.Normal;
        }
    }

    /// <summary>The fill for the current look.</summary>
    public Rgba CurrentColor => Look switch
    {
        ButtonLook.Hover => HoverColor,
        ButtonLook.Pressed => PressedColor,
        ButtonLook.Disabled => DisabledColor,
        _ => NormalColor,
    };

    // The canvas keeps the buttons with a shortcut that show, so a key press looks at only them.
    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (shortcut != null) World.Canvas.shortcutButtons.Add(this);
    }

    /// <inheritdoc />
    protected override void OnDisabled() => World.Canvas.shortcutButtons.Remove(this);

    /// <summary>Binds a public method without arguments of <paramref name="target"/>, by name.</summary>
    public ButtonBinding Bind(object target, string operation) => BindMethod(target, operation, null);

    /// <summary>Binds a public method of <paramref name="target"/> taking one whole number, with the value to pass.</summary>
    public ButtonBinding Bind(object target, string operation, int argument) => BindMethod(target, operation, argument);

    /// <summary>Binds code under an operation name (scripts press it by that name).</summary>
    public ButtonBinding Bind(string operation, Action action)
    {
        var b = new ButtonBinding(operation, null, null, _ => action());
        bindings.Add(b);
        return b;
    }

    /// <summary>Removes every binding.</summary>
    public void Unbind() => bindings.Clear();

    /// <summary>Whether the button is bound to <paramref name="operation"/> with that argument (null: none).</summary>
    public bool IsBoundTo(string operation, int? argument)
    {
        foreach (var b in bindings)
            if (b.Operation == operation && b.Argument == argument) return true;
        return false;
    }

    /// <summary>Runs the bound operations once if the button is live and interactable; false otherwise.</summary>
    public bool Click()
    {
        if (!IsLive || !Interactable) return false;
        ClickCount++;
        // Copy: an operation may rebind this button or switch scenes.
        var run = bindings.ToArray();
        foreach (var b in run)
        {
            try
            {
                b.Invoke();
            }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                World.ReportError(this, $"click {b.Operation}", ex.InnerException);
            }
            catch (Exception ex)
            {
                World.ReportError(this, $"click {b.Operation}", ex);
            }
        }
        return true;
    }

    private ButtonBinding BindMethod(object target, string operation, int? argument)
    {
        var type = target.GetType();
        MethodInfo? method = null;
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static))
        {
            if (m.Name != operation) continue;
            var ps = m.GetParameters();
            if (argument == null && ps.Length == 0) { method = m; break; }
            if (argument != null && ps.Length == 1 && ps[0].ParameterType == typeof(int)) { method = m; break; }
        }
        if (method == null)
            throw new ArgumentException($"{type.Name} has no public operation {operation}{(argument == null ? "()" : "(int)")}", nameof(operation));
        var target0 = method.IsStatic ? null : target;
        var binding = argument == null
            ? new ButtonBinding(operation, null, target, _ => method.Invoke(target0, null))
            : new ButtonBinding(operation, argument, target, a => method.Invoke(target0, [a]));
        bindings.Add(binding);
        return binding;
    }
}
