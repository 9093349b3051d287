/*
 * Checks how KeyNames.TryParse maps key names to KeyCode values, ignoring case and surrounding
 * spaces and taking both short names and enum names, such as up and UpArrow.
 */
using CatCup.Engine;

namespace CatCup.Engine.Tests.Input;

public class KeyNamesTests
{
    [Theory]
    [InlineData("d", KeyCode.D)]
    [InlineData(" K ", KeyCode.K)]
    [InlineData("7", KeyCode.Alpha7)]
    [InlineData("space", KeyCode.Space)]
    [InlineData("left", KeyCode.LeftArrow)]
    [InlineData("up", KeyCode.UpArrow)]
    [InlineData("left shift", KeyCode.LeftShift)]
    [InlineData("f12", KeyCode.F12)]
    [InlineData("UpArrow", KeyCode.UpArrow)]
    [InlineData("RightControl", KeyCode.RightControl)]
    public void Scene_key_names_read_as_keys(string name, KeyCode expected)
    {
        Assert.True(KeyNames.TryParse(name, out var key));
        Assert.Equal(expected, key);
    }

    /// <summary>
    /// The text 97 must fail even though Enum.TryParse would accept a number, and none must not
    /// count as a successful parse. A failed parse, null included, leaves key at KeyCode.None.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("f13")]
    [InlineData("97")]
    [InlineData("none")]
    [InlineData("jump")]
    public void Other_names_are_no_keys(string? name)
    {
        Assert.False(KeyNames.TryParse(name, out var key));
        Assert.Equal(KeyCode.None, key);
    }
}
