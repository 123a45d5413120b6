using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>The offline indicators: four objects shown while the network cannot be reached, one frame behind it.</summary>
public class wificheck : GameComponent
{
    public bool onwifi;
    public SceneObject btn1;
    public SceneObject btn2;
    public SceneObject btn3;
    public SceneObject btn4;

    protected override void begin() { }

    protected override void tick()
    {
        bool offline = !onwifi;
        btn1.SetActive(offline);
        btn2.SetActive(offline);
        btn3.SetActive(offline);
        btn4.SetActive(offline);
        onwifi = Runtime.Network.Reachable;
    }
}
