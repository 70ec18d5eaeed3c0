namespace Dicemarch.Server.Cluster.Chat;

/// <summary>A grain that holds connections of many silos and drops those of a silo that left the cluster.</summary>
public interface IForgetsSilo : IGrain
{
    Task ForgetSiloAsync(SiloAddress silo);
}
