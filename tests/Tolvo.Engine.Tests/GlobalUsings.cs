global using Tolvo.Engine.Hosting;
