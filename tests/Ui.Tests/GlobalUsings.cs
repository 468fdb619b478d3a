// System.Threading (an implicit using) has an ITimer of its own.
global using ITimer = Ulvenca.Core.ITimer;
