/*
 * Holds the project, environment and authentication switch that a platform is built from. The two
 * shorter constructors end in the primary one, which settles the environment once, during
 * construction; afterwards the properties can be changed freely.
 */
namespace Quorvane.Platform;

/// <summary>Which project and environment a platform belongs to.</summary>
public interface IQuorvanePlatformOptions
{
    string ProjectId { get; }
    string GameTokenId { get; }
    PlatformEnvironment Environment { get; }
}

/// <summary>What the platform builder starts from.</summary>
public sealed class QuorvanePlatformOptions(
    PlatformEnvironmentEvaluator evaluator, string projectId, PlatformEnvironment? environment, bool shouldSkipAuthentication)
    : IQuorvanePlatformOptions
{
    public QuorvanePlatformOptions(string projectId, PlatformEnvironment? environment = null)
        : this(false, projectId, environment)
    {
    }

    public QuorvanePlatformOptions(bool shouldSkipAuthentication, string projectId, PlatformEnvironment? environment = null)
        : this(new PlatformEnvironmentEvaluator(), projectId, environment, shouldSkipAuthentication)
    {
    }

    public string ProjectId { get; set; } = projectId;
    /// <summary>
    /// An environment that was passed in wins, and the evaluator is asked only for null. The
    /// shorter constructors pass a fresh evaluator, whose IsRetailBuild is true, so null becomes
    /// Production there.
    /// </summary>
    public PlatformEnvironment Environment { get; set; } = environment ?? evaluator.DetermineEnvironment();
    public bool ShouldSkipAuthentication { get; set; } = shouldSkipAuthentication;

    /// <summary>The older name of <see cref="ProjectId"/>.</summary>
    public string GameTokenId
    {
        get => ProjectId;
        set => ProjectId = value;
    }
}
