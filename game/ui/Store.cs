using Contrail.Platform.Scene;

namespace Contrail.Game.UI;

/// <summary>The shop's buttons as scenes bind them; buying happens in plane selection, so these do nothing.</summary>
public sealed class Store : Behaviour
{
    public void Buy1() { }
    public void Buy2() { }
    public void Buy3() { }
    public void Buy4() { }
    public void Buy5() { }
    public void Buy6() { }
}
