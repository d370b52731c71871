using System.Numerics;
using Engine;

public class LoadingControl : Behaviour
{
    public Uicontroler? ui;
    public Label? textLoad;
    public int load;


    public void ReturnGame() => throw new NotImplementedException();
}
