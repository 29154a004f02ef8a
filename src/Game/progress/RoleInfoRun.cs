namespace MergeDefense.progress;

/// <summary>What a soldier did in the current run; kept in memory only, a new run starts it again at zero.</summary>
public partial class RoleInfo
{
    /// <summary>Enemies this soldier finished in this run.</summary>
    public int runKills;

    /// <summary>Hit points this soldier took from enemies in this run (only what the enemy had left counts).</summary>
    public long runDamage;

    /// <summary>One hit landed: <paramref name="damage"/> points taken, and whether it killed.</summary>
    public void CountHit(int damage, bool killed)
    {
        runDamage += Math.Max(0, damage);
        if (killed)
        {
            runKills++;
        }
    }

    /// <summary>A merge: the raised soldier carries on with what the merged one did too.</summary>
    public void AddRun(RoleInfo merged)
    {
        runKills += merged.runKills;
        runDamage += merged.runDamage;
    }

    /// <summary>Two records traded their soldiers: the counts follow them.</summary>
    public void SwapRun(RoleInfo other)
    {
        (runKills, other.runKills) = (other.runKills, runKills);
        (runDamage, other.runDamage) = (other.runDamage, runDamage);
    }

    /// <summary>Back to zero for a new run.</summary>
    public void ResetRun()
    {
        runKills = 0;
        runDamage = 0;
    }
}
