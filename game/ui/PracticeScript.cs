using Contrail.Platform.Scene;

namespace Contrail.Game.UI;

/// <summary>Values set on an object for practice; nothing reads them.</summary>
public sealed class PracticeScript : Behaviour
{
    public bool hasInt = true;
    public int myInt;
    public float[] val = [];
    public int int2;
}
