using Core.View;

namespace Core.Controller
{
    /// <summary>A controller is given the view it drives.</summary>
    public interface IController
    {
        void StartController(IView view);
    }
}
