namespace Cinderhold.Game.Tests.Flow;

public class MoneyDisplayTests : GameTestBase
{
    [Theory]
    [InlineData(1500f, "1500$")]
    [InlineData(99999f, "99999$")]
    [InlineData(99999.5f, "100k$")]
    [InlineData(123456f, "123k$")]
    [InlineData(999999f, "1000k$")]
    [InlineData(1000000f, "1m$")]
    [InlineData(2500000f, "3m$")]
    [InlineData(-250f, "-250$")]
    public void Money_label(float score, string shown)
    {
        Play();
        Host.Step(2);   // the wallet takes the start money in the first frames
        Host.Get<money>("GameManager").score = score;
        Host.Step(2);   // the display may read the short form of the previous frame
        Assert.Equal(shown, Host.Label("moneytxt"));
    }

    [Fact]
    public void Falling_below_the_short_form_switches_back_at_once_and_keeps_the_stale_short_text()
    {
        Play();
        Host.Step(2);   // the wallet takes the start money in the first frames
        var wallet = Host.Get<money>("GameManager");
        wallet.score = 123456f;
        Host.Step(2);
        wallet.score = 500f;
        Host.Step();
        Assert.Equal("500$", Host.Label("moneytxt"));
        Assert.Equal("123k", wallet.shortscore);
    }

    [Fact]
    public void Short_form_stays_empty_until_the_score_first_exceeds_99999()
    {
        Play();
        Host.Step(5);
        Assert.Null(Host.Get<money>("GameManager").shortscore);
    }
}
