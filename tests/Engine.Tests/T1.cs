/// <summary>
/// Holds a single test that passes whenever it is run.
/// </summary>
public class T1 { [Fact] public void X(){ Assert.True(true);} }
