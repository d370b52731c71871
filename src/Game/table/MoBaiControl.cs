using System.Numerics;
using Engine;

public class MoBaiControl : Behaviour
{
    public float clickDelta = 0.4f;
    public bool click;
    public float clickTime;

}
