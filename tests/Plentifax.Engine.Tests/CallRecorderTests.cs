using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

public class CallRecorderTests
{
    [Fact]
    public void Keeps_the_newest_calls_in_order_once_full()
    {
        var recorder = new CallRecorder(3);
        foreach (var call in new[] { "A()", "B()", "C()", "D()", "E()" }) recorder.Record(call);

        Assert.Equal(new[] { "C()", "D()", "E()" }, recorder.Calls);
        Assert.True(recorder.Contains("D()"));
        Assert.False(recorder.Contains("A()"));

        recorder.Clear();
        Assert.Empty(recorder.Calls);
    }
}
