using Core.View;

namespace Core.Controller
{
    /// <summary>A controller is given the view it drives. Kept for the design's named commands
    /// (<see cref="UIController"/>); nothing calls it yet.</summary>
    public interface IController
    {
        void StartController(IView view);
    }
}
