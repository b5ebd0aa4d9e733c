using System.Numerics;
using Tunara.Platform;

namespace Vexa.Tests;

/// <summary>A saved document with a field of every kind that documents hold.</summary>
public sealed class EveryFieldDocument : Serializable
{
    public enum Mood
    {
        Calm,
        Bright = 3,
        Loud = -7,
    }

    /// <summary>A record nested in the document, and in itself.</summary>
    public sealed class Part
    {
        public int n;
        public string label = "";
        public float weight;
        public List<Part> parts = [];
    }

    public int whole;
    public long big;
    public byte small;
    public float single;
    public double wide;
    public string text = "";
    public bool flag;
    public Mood mood;
    public List<int> wholes = [];
    public List<float> singles = [];
    public List<string> texts = [];
    public List<bool> flags = [];
    public Vector2 at;
    public Vector3 place;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public Color32 paint;
    public Part part = new();
    public List<Part> parts = [];
}
