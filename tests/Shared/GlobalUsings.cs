global using Quenk.Testing;
