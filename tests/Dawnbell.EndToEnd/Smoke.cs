namespace Dawnbell.EndToEnd; public class Smoke { [Fact] public void Builds() => Assert.True(true); }
