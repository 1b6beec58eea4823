/*
 * Drives the number pad by clicking its buttons through their scene paths, then checks the label
 * and the amounts passed to onComplete. xUnit creates the class anew for each test, so the pad and
 * the list of entered amounts start fresh.
 */
using Gorvane.Platform.Core;
using Gorvane.Platform.Ui;
using Gorvane.screen;

namespace Gorvane.Tests.GameScreen;

public sealed class CalculatorTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Calculator calc;
    private readonly List<int> entered = new();

    public CalculatorTests()
    {
        // The names Keys and Calc form the path that the clicks below use.
        var canvas = Canvas.Create("Keys");
        calc = Calculator.build(canvas.Transform, "Calc");
        calc.GameObject.SetActive(true);
        calc.onComplete = entered.Add;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Clicks one button per character, so the characters must be button names; an empty string
    /// clicks nothing.
    /// </summary>
    private void press(string keys)
    {
        foreach (var k in keys) host.Click("/Keys/Calc/Buttons/" + k);
    }

    private string shown => calc.Transform.Find("ResultText")!.GameObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// A sixth digit is dropped, leading zeros stay in the label but not in the amount, and
    /// entering nothing yields 0.
    /// </summary>
    [Theory]
    [InlineData("123456", "12345", 12345)]
    [InlineData("", "0", 0)]
    [InlineData("007", "007", 7)]
    [InlineData("99999", "99999", 99999)]
    public void The_keypad_takes_five_digits_and_enters_their_amount(string keys, string label, int amount)
    {
        press(keys);
        host.Click("/Keys/Calc/Buttons/Enter");

        Assert.Equal(keys == "" ? "0" : label, shown);
        Assert.Equal(new[] { amount }, entered);
    }

    [Fact]
    public void C_clears_and_the_digits_stay_across_an_enter()
    {
        press("42");
        host.Click("/Keys/Calc/Buttons/Enter");
        press("1");
        // Enter left 42 in place, so the 1 is appended.
        Assert.Equal("421", calc.output);
        host.Click("/Keys/Calc/Buttons/C");
        // After clearing, the label shows 0 while the output itself is empty.
        Assert.Equal("0", shown);
        Assert.Equal("", calc.output);
    }

    [Fact]
    public void Without_an_owner_enter_does_nothing()
    {
        calc.onComplete = null;
        press("5");
        host.Click("/Keys/Calc/Buttons/Enter");
        Assert.Empty(entered);
    }
}
