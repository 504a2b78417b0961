/*
 * Checks text entry in an input field: selection, editing keys, submitting, the character limit
 * and combining marks. The constructor builds one field per test and records its change and submit
 * events in two lists. Typed text goes through Host.Type and a step, while editing keys go through
 * Key, which runs its own frame.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Xunit;

namespace Tests.UI;

public sealed class InputFieldTests : UiTest
{
    const int Backspace = 259, Left = 263, Enter = 257;

    readonly GameObject _go;
    readonly InputField _field;
    readonly List<string> _changes = new(), _submits = new();

    public InputFieldTests()
    {
        _go = Ui.InputField("Name", "Your name", Theme.Current.Body, characterLimit: 12, anchor: Anchor.Center);
        _field = _go.GetComponent<InputField>()!;
        _field.onValueChanged.AddListener(_changes.Add);
        _field.onSubmit.AddListener(_submits.Add);
        Canvas(0, _go);
    }

    /// <summary>
    /// Feeds one key code into the input state and runs a frame directly. The pointer keeps its
    /// position but loses its pressed and released flags, so an earlier tap is not seen again.
    /// </summary>
    void Key(int key)
    {
        Input.BeginFrame(Input.Pointer with { Pressed = false, Released = false }, false, "", new[] { key });
        Host.Runtime.Frame(Host.FrameDelta);
    }

    [Fact]
    public void Types_deletes_and_submits_after_a_press_selects_it()
    {
        // Nothing is selected yet, so this text must not reach the field.
        Host.Type("ignored");
        Host.Step();
        Assert.Equal("", _field.Value);

        Tap(_go);
        Host.Type("Lan Anh");
        Host.Step();
        Assert.Equal("Lan Anh", _field.Value);
        Assert.False(_field.Placeholder!.GameObject.ActiveSelf);
        Assert.Equal("Lan Anh", _field.TextComponent!.Value);

        Key(Backspace);
        Key(Backspace);
        Assert.Equal("Lan A", _field.Value);
        // The caret goes from 5 to 3, just after "Lan", so the x lands before the space.
        Key(Left);
        Key(Left);
        Host.Type("x");
        Host.Step();
        Assert.Equal("Lanx A", _field.Value);

        Key(Enter);
        Assert.Equal(new[] { "Lanx A" }, _submits);
        Assert.Null(EventSystem.GetCurrentSelectedObject());
        // Seven letters typed in one frame raise one change; moving the caret and submitting raise
        // none.
        Assert.Equal(new[] { "Lan Anh", "Lan An", "Lan A", "Lanx A" }, _changes);
    }

    [Fact]
    public void Character_limit_and_markup_are_respected()
    {
        Tap(_go);
        Host.Type("<b>Nguyễn Văn Bình</b>");
        Host.Step();
        // The tag counts as plain text: 3 characters for it, 6 for the name, a space and 2 more
        // make the limit of 12.
        Assert.Equal("<b>Nguyễn Vă", _field.Value);
        Assert.Equal("<b>Nguyễn Vă", _field.TextComponent!.Layout.VisibleText());
    }

    [Fact]
    public void Tone_mark_typed_after_its_letter_joins_it()
    {
        Tap(_go);
        // Six typed characters become four, as both marks merge into the e; the caret counts the
        // merged text.
        Host.Type("Vie\u0302\u0323t");
        Host.Step();
        Assert.Equal("Việt", _field.Value);
        Assert.Equal(4, _field.CaretPosition);
    }
}
