/// <summary>Marks the bootstrap component; its presence says the run began in the bootstrap scene.</summary>
public interface IBootstrap
{
}
