namespace Core.View
{
    /// <summary>A view runs the update named by a command, with its parameters.</summary>
    public interface IView
    {
        void OnUpdateUI(string function, Dictionary<string, object?> param);
    }
}
