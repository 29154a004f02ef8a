namespace MergeDefense.core;

/// <summary>A timed boost: seconds left and whether it is on. Its owner ticks it once a second.</summary>
public class CountDownInfo
{
    public float lastTime;

    public bool isDo;

    public void Init()
    {
        lastTime = 0;
        isDo = false;
    }

    public void AddTime(float time, bool isDo)
    {
        lastTime += time;
        this.isDo = isDo;
    }

    /// <summary>Only switches off; switching on goes through <see cref="AddTime"/> so it always comes with time.</summary>
    public void SetDo(bool isDo)
    {
        if (!isDo)
        {
            this.isDo = false;
        }
    }

    public void DiffUpdate()
    {
        if (lastTime > 0)
        {
            lastTime -= 1;
            if (lastTime <= 0)
            {
                lastTime = 0;
                isDo = false;
            }
        }
    }
}
