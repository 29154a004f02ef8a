namespace MergeDefense.config;

/// <summary>A particle effect: the flight trail, impact or ground effect an effect id names. Read-only once loaded; rows are shared by reference.</summary>
public sealed class EffectInfoJsonItem
{
    public int id;
    public string effectName = "";
    public int effectType;
    public float delayTime;
    public float doingTime;
    public float deleteTime;
}
