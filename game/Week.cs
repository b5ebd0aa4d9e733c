/// <summary>One week of a run: the passes that complete it, the spawn interval and a note's travel time.</summary>
[System.Serializable]
public class Week
{
    public int maxNote;
    public float timeNextNote;
    public float durationNote;
}
