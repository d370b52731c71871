using Engine;

namespace Core.Model
{
    /// <summary>Which of a text field's events a handler is for.</summary>
    public enum TextFieldEvent
    {
        /// <summary>The text was edited.</summary>
        Changed,
        /// <summary>The text was submitted (Enter).</summary>
        Submitted,
    }

    /// <summary>
    /// Connects controls to code. A button gets the action itself as its listener; the value
    /// events get a small forwarder that passes the new value on to the action.
    /// </summary>
    public static class EventListener
    {
        public static void AddEvent(ClickEvent evt, Action action) => AddButtonEvent(evt, action);

        public static void AddEvent(ValueEvent<string> evt, Action<string> action, TextFieldEvent kind = TextFieldEvent.Changed)
        {
            if (kind == TextFieldEvent.Submitted) AddInputSunmitEvent(evt, action);
            else AddInputChangeEvent(evt, action);
        }

        public static void AddEvent(ValueEvent<float> evt, Action<float> action) => AddSliderEvent(evt, action);

        public static void AddEvent(ValueEvent<bool> evt, Action<bool> action) => AddToggleEvent(evt, action);

        // A control or handler that is not there (a scene built without it) is skipped.
        private static void AddButtonEvent(ClickEvent evt, Action action)
        {
            if (evt == null || action == null) return;
            evt.AddListener(action);
        }

        private static void AddInputSunmitEvent(ValueEvent<string> evt, Action<string> action) => Forward(evt, action);

        private static void AddInputChangeEvent(ValueEvent<string> evt, Action<string> action) => Forward(evt, action);

        private static void AddSliderEvent(ValueEvent<float> evt, Action<float> action) => Forward(evt, action);

        private static void AddToggleEvent(ValueEvent<bool> evt, Action<bool> action) => Forward(evt, action);

        private static void Forward<T>(ValueEvent<T> evt, Action<T> action)
        {
            if (evt == null || action == null) return;
            evt.AddListener(value => action(value));
        }
    }
}
