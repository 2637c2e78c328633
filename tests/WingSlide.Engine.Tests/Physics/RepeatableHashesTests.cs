using System.Reflection;
namespace WingSlide.Engine.Tests;

public class RepeatableHashesTests
{
    [Fact]
    public void The_runtime_still_keeps_its_hash_seed_in_the_field_the_game_fixes()
    {
        // A runtime that moved or renamed it would let races differ between processes again without a word; the test host's
        // own seed is left alone (the fresh-process race test shows the effect).
        var field = typeof(HashCode).GetField("s_seed", BindingFlags.NonPublic | BindingFlags.Static);
        Assert.NotNull(field);
        Assert.Equal(typeof(uint), field!.FieldType);
    }
}
