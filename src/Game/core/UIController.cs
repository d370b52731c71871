using Core.View;
using Engine;

namespace Core.Controller
{
    /// <summary>
    /// A controller with handlers registered by the name of the method each wraps. Commands
    /// without a handler are ignored; registering a name twice is the registering code's error.
    /// Kept for the design's named commands between a controller and a view; nothing calls it yet.
    /// </summary>
    public class UIController : Behaviour, IController
    {
        public delegate void HandlerEvent(Dictionary<string, object?> param);

        protected IView? View;

        private readonly Dictionary<string, HandlerEvent> listHandlerEvent = new(StringComparer.Ordinal);

        public void StartController(IView view) => View = view;

        public void OnHandlerEvent(string function, Dictionary<string, object?> param)
        {
            if (function == null || !listHandlerEvent.TryGetValue(function, out var handler)) return;
            Log.Info("method enter : " + handler.Method.Name);
            handler(param);
        }

        /// <summary>Adds the handler; a name already registered throws and leaves the first in place.</summary>
        protected void RegisterHandlerEvent(HandlerEvent evt)
        {
            ArgumentNullException.ThrowIfNull(evt);
            listHandlerEvent.Add(evt.Method.Name, evt);
        }

        protected void UnRegisterHandlerEvent(HandlerEvent function)
        {
            if (function == null) return;
            listHandlerEvent.Remove(function.Method.Name);
        }
    }
}
