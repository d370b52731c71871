public partial class QuanBai
{
    /// <summary>Starts the ghost's slide to its target; the motion step takes it from there.</summary>
    public void Hint() => isHint = true;
}
