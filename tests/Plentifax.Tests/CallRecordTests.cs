using System.Reflection;
using Plentifax.Engine;

namespace Plentifax.Tests;

public class CallRecordTests
{
    static IEnumerable<FieldInfo> FieldsOfTheGame() =>
        typeof(GameController).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly));

    [Fact]
    public void The_game_keeps_call_records_only_in_one_shape()
    {
        // A record of calls is a public, read-only CallRecorder named "calls", wherever a class has one.
        var recorders = FieldsOfTheGame().Where(f => f.FieldType == typeof(CallRecorder)).ToList();
        Assert.NotEmpty(recorders);
        Assert.All(recorders, f =>
        {
            Assert.Equal("calls", f.Name);
            Assert.True(f.IsPublic && f.IsInitOnly && !f.IsStatic, $"{f.DeclaringType!.Name}.{f.Name}");
        });
        // No list of strings kept beside the game's state to be read back by tests.
        Assert.DoesNotContain(FieldsOfTheGame(), f => f.IsPublic && f.FieldType == typeof(List<string>));
    }
}
