using MergeDefense.Engine.Core;
using MergeDefense.Engine.Tweening;

namespace MergeDefense.Engine.Tests.Core;

/// <summary>What any tween must do on a stepped clock: land on its end value and complete once.</summary>
public sealed class TweenBasicsTests : CoreScene
{
    [Fact]
    public void A_tween_lands_exactly_on_its_end_value_and_completes_once()
    {
        float value = -1;
        int completed = 0;
        var values = new List<float>();
        Tweens.To(0, 10, 0.35f, v =>
        {
            value = v;
            values.Add(v);
        }).OnComplete(() => completed++);

        for (int i = 0; i < 10; i++)
        {
            World.Tick(0.1f);
        }

        Assert.Equal(10f, value);
        Assert.Equal(1, completed);
        Assert.Equal(values.Order(), values);
        Assert.Equal(0, Tweens.Count);
    }
}
