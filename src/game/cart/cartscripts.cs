using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>The bodies in the cart: one seated body shown per body, and the catching volume closed at four.</summary>
public class cartscripts : GameComponent
{
    public float zombiesincart;
    public SceneObject zombie1;
    public SceneObject zombie2;
    public SceneObject zombie3;
    public SceneObject zombie4;
    public SceneObject cartcatchingcollider;

    protected override void tick()
    {
        float n = zombiesincart;
        if (n == 0f) Show(false, false, false, false, true);
        if (n == 1f) Show(true, false, false, false, true);
        if (n == 2f) Show(true, true, false, false, true);
        if (n == 3f) Show(true, true, true, false, true);
        if (n >= 4f) Show(true, true, true, true, false);
        // any other value (a fraction, a negative count) leaves everything as it is
    }

    private void Show(bool a, bool b, bool c, bool d, bool catching)
    {
        zombie1.SetActive(a);
        zombie2.SetActive(b);
        zombie3.SetActive(c);
        zombie4.SetActive(d);
        cartcatchingcollider.SetActive(catching);
    }
}
