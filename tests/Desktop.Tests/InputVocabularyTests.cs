/*
 * Checks that the input names agree between the constants and lists of InputNames, the keys of
 * DefaultBindings.All and the default names held by the engine's on-screen controls. Most tests
 * only compare these tables with each other. The last one drives a key along the whole path: a
 * FakeDevice is read by InputMapper.Apply, which writes to the host world's Input, and a host step
 * lets the KeyboardInputRecord component fill its fields from there. That is why each Apply comes
 * before its Step.
 */
using System.Reflection;
using Velmora.Desktop.Input;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Kits;

namespace Velmora.Desktop.Tests;

/// <summary>
/// The input names the kit and the game read are the ones the desktop binds: every action has a default
/// control on the keyboard or mouse, and nothing is bound under a name nobody reads.
/// </summary>
[Collection("World")]
public class InputVocabularyTests
{
    public static TheoryData<string> Actions => new(InputNames.Actions);

    [Theory]
    [MemberData(nameof(Actions))]
    public void Every_action_has_a_default_keyboard_or_mouse_control(string action)
    {
        Assert.True(DefaultBindings.All.TryGetValue(action, out var controls), $"'{action}' has no default binding");
        var parsed = new List<InputBinding>();
        foreach (var control in controls!)
        {
            Assert.True(InputBinding.TryParse(control, out var binding), $"'{action}': '{control}' is not a control");
            parsed.Add(binding);
        }
        // Pad buttons may be bound as well; the test only needs one control in the list that is
        // not a pad button.
        Assert.Contains(parsed, b => b.Kind != BindingKind.PadButton);
    }

    [Fact]
    public void Every_bound_name_is_an_action_of_the_vocabulary()
    {
        // Sorting both sides makes the comparison independent of order. Dictionary keys are
        // unique, so a name listed twice in Actions fails here too.
        Assert.Equal(InputNames.Actions.OrderBy(a => a), DefaultBindings.All.Keys.OrderBy(a => a));
    }

    [Fact]
    public void Every_name_the_vocabulary_declares_is_an_action_or_an_axis()
    {
        // IsLiteral keeps only const fields, so the Actions and Axes lists themselves are not
        // taken for names.
        var declared = typeof(InputNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!);
        // The exclusive or is false both for a name in neither list and for a name in both, so
        // either mistake fails.
        foreach (var name in declared)
            Assert.True(InputNames.Actions.Contains(name) ^ InputNames.Axes.Contains(name), $"'{name}' is listed as neither or both");
    }

    [Fact]
    public void The_engine_controls_default_to_the_vocabulary_names()
    {
        var ui = new UIEventSystem();
        Assert.Equal(
            new[] { InputNames.UIUp, InputNames.UIDown, InputNames.UILeft, InputNames.UIRight, InputNames.Submit },
            new[] { ui.upButton, ui.downButton, ui.leftButton, ui.rightButton, ui.submitButton });
        var stick = new TouchJoystick();
        var pad = new TouchLookPad();
        Assert.Equal(new[] { InputNames.Horizontal, InputNames.Vertical, InputNames.LookX, InputNames.LookY },
            new[] { stick.horizontalAxis, stick.verticalAxis, pad.horizontalAxis, pad.verticalAxis });
    }

    public static TheoryData<string, string> NewControls => new()
    {
        { "LeftShift", nameof(PlayerInputRecord.sprintHold) },
        { "X", nameof(PlayerInputRecord.leanLeftHold) },
        { "B", nameof(PlayerInputRecord.leanRightHold) },
        { "T", nameof(PlayerInputRecord.meleePress) },
    };

    [Theory]
    [MemberData(nameof(NewControls))]
    public void The_sprint_lean_and_melee_keys_reach_the_kits_input_record(string key, string flag)
    {
        var host = new HeadlessHost();
        var record = new SceneObject("Player").AddComponent<KeyboardInputRecord>();
        record.sprintWhenMoving = false; // the "Sprint" button, not the stick, decides
        record.capturePointer = false;
        var mapper = new InputMapper(DefaultBindings.Copy());
        var device = new FakeDevice();
        // GetField finds public fields only; turning one of these flags into a property would make
        // it return null.
        var field = typeof(PlayerInputRecord).GetField(flag)!;

        // A first pass with nothing held shows the flag starts false, so the later true can only
        // come from the key.
        mapper.Apply(device, host.World.Input);
        host.Step();
        Assert.False((bool)field.GetValue(record)!);
        device.Hold(key);
        mapper.Apply(device, host.World.Input);
        host.Step();
        Assert.True((bool)field.GetValue(record)!, $"{key} did not set {flag}");
    }
}
